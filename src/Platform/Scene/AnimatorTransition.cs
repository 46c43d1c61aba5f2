namespace Cardroom.Platform.Scene;

/// <summary>
/// A move of an <see cref="Animator"/> to state <see cref="To"/>, from state <see cref="From"/> (any state when null),
/// when the bool <see cref="Parameter"/> equals <see cref="Value"/>, or, with <see cref="IsTrigger"/>, when the trigger
/// of that name is set (the move consumes it).
/// </summary>
public sealed record AnimatorTransition(string? From, string To, string Parameter, bool Value = true, bool IsTrigger = false);
