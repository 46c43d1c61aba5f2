namespace Cardroom.Platform.Cloud;

/// <summary>A stored file or document that an operation needs does not exist.</summary>
public sealed class CloudNotFoundException : Exception
{
    /// <summary>Creates the error with <paramref name="message"/>.</summary>
    public CloudNotFoundException(string message) : base(message) { }
}
