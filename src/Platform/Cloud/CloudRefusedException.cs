namespace Cardroom.Platform.Cloud;

/// <summary>The backend's rules do not let this session make the request; nothing was read or written.</summary>
public sealed class CloudRefusedException : Exception
{
    /// <summary>Creates the error with <paramref name="message"/>, which says what was refused.</summary>
    public CloudRefusedException(string message) : base(message) { }
}
