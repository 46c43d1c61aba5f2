namespace Cardroom.Platform.Voice;

/// <summary>Where the voice service is. No signing key: a client's right to the service is the ticket its server
/// issues at login.</summary>
public sealed record VoiceServiceOptions
{
    /// <summary>The service's address (empty: the service's own default).</summary>
    public string Server { get; init; } = "";

    /// <summary>The service's domain (empty: none).</summary>
    public string Domain { get; init; } = "";

    /// <summary>The issuer of the tickets the service takes (empty: none).</summary>
    public string Issuer { get; init; } = "";
}
