namespace Cardroom.Platform.Cloud;

/// <summary>A signed-in connection to the backend. <see cref="Token"/> is what a remote backend issued for this
/// player; it travels with every request of the connection. The embedded backend issues none.</summary>
public sealed record CloudSession(string UserId, string? Token);
