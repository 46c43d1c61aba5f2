namespace Cardroom.Platform.Logging;

/// <summary>The kind of one log line.</summary>
public enum LogType
{
    /// <summary>An error message.</summary>
    Error,

    /// <summary>A failed assertion.</summary>
    Assert,

    /// <summary>A warning.</summary>
    Warning,

    /// <summary>An ordinary message.</summary>
    Log,

    /// <summary>An exception that was caught and reported.</summary>
    Exception,

    /// <summary>A detail for whoever looks into a problem (start-up chatter of the libraries, lines that repeat);
    /// the desktop's console leaves it out unless asked.</summary>
    Debug,
}
