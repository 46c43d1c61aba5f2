namespace Cardroom.Platform.Services;

/// <summary>
/// Runs slow work (reading files) away from the main thread. The task's continuation runs wherever the task
/// completes; callers post what they do with the result back to the host's scheduler.
/// </summary>
public interface IBackgroundWork
{
    /// <summary>Runs <paramref name="work"/> and answers its result, or its error, as a task.</summary>
    Task<T> Run<T>(Func<T> work);
}
