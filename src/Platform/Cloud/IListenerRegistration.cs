namespace Cardroom.Platform.Cloud;

/// <summary>A live listener; once stopped it delivers nothing more.</summary>
public interface IListenerRegistration
{
    /// <summary>Stops the listener. Safe to call more than once.</summary>
    void Stop();
}
