namespace Cardroom.Platform.Cloud;

/// <summary>An open session: <see cref="UserId"/> is the player key it acts for, or null while anonymous;
/// <see cref="Token"/> is what the backend issued for this player and travels with the connection.</summary>
public sealed record CloudSession(string? UserId, string? Token);
