namespace Cardroom.Server.Voice;

/// <summary>One voice connection in a channel: the user's name and where its connection lives.</summary>
[GenerateSerializer, Immutable]
public sealed record VoiceMember([property: Id(0)] string Name, [property: Id(1)] IVoiceRelayObserver Relay, [property: Id(2)] long ConnectionId, [property: Id(3)] bool Muted);
