namespace Cardroom.Platform.Voice;

/// <summary>A voice ticket and the name the relay logs it in under. The ticket is a secret: it is never logged.</summary>
public sealed record VoiceTicket(string Ticket, string Name)
{
    /// <inheritdoc />
    public override string ToString() => $"VoiceTicket {{ Name = {Name} }}";
}
