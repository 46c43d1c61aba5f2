namespace Cardroom.Platform.Net;

/// <summary>A frame that is not a well-formed message within its limits; the text says what is wrong.</summary>
public sealed class WireFormatException : Exception
{
    /// <summary>Creates the exception with <paramref name="message"/>.</summary>
    public WireFormatException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
