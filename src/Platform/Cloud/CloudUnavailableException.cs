namespace Cardroom.Platform.Cloud;

/// <summary>The backend cannot be reached now (no connection, or the connection was lost while the request was out).</summary>
public sealed class CloudUnavailableException : Exception
{
    /// <summary>Creates the error with <paramref name="message"/>.</summary>
    public CloudUnavailableException(string message, Exception? inner = null) : base(message, inner) { }
}
