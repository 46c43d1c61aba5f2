namespace Cardroom.Server.Voice;

/// <summary>The player a voice ticket admits: its registry key and name.</summary>
[GenerateSerializer, Immutable]
public sealed record VoiceTicketHolder([property: Id(0)] string Key, [property: Id(1)] string Name);
