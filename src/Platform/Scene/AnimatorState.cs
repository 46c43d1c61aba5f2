namespace Cardroom.Platform.Scene;

/// <summary>
/// One named state of an <see cref="Animator"/>: how long it plays, what it does to the object at each moment
/// (<see cref="Apply"/> gets the progress from 0 to 1), and the state that follows when it has played through.
/// </summary>
public sealed record AnimatorState(string Name, double DurationMs = 0, Action<GameObject, float>? Apply = null, string? Next = null);
