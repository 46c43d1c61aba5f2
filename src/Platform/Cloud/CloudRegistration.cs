namespace Cardroom.Platform.Cloud;

/// <summary>What a name-and-PIN registration sends: the name as typed, the PIN's digest (<see cref="PinDigest"/>),
/// the suit order, the picture zoom, and the key the client proposes (used when it is free and well formed).</summary>
public sealed record CloudRegistration(string Name, string PinDigest, string Sort = "SHCD", double Zoom = 1.0, string? ProposedKey = null)
{
    /// <inheritdoc />
    public override string ToString() => $"CloudRegistration {{ Name = {Name}, Sort = {Sort}, Zoom = {Zoom}, ProposedKey = {ProposedKey} }}";
}
