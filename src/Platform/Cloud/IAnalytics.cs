namespace Cardroom.Platform.Cloud;

/// <summary>Analytics events and user properties; recording never fails the caller.</summary>
public interface IAnalytics
{
    /// <summary>Records the event <paramref name="name"/> with optional parameters.</summary>
    void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null);

    /// <summary>Sets a property of the current user that later events carry.</summary>
    void SetUserProperty(string name, string? value);
}
