namespace Cardroom.Platform.Testing;

/// <summary>A step of a <see cref="SceneHarness"/> could not be carried out or an expectation failed; the message says why.</summary>
public sealed class HarnessException : Exception
{
    /// <summary>Creates the exception with <paramref name="message"/>.</summary>
    public HarnessException(string message) : base(message) { }
}
