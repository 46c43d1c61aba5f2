namespace Cardroom.Rooms.Rules;

/// <summary>What becomes of a public message: delivered, silently dropped, or refused with a text.</summary>
public readonly record struct MessageVerdict(bool Deliver, string? Refusal)
{
    public static MessageVerdict Delivered => new(true, null);
    public static MessageVerdict Dropped => new(false, null);
    public static MessageVerdict Refused(string text) => new(false, text);
}
