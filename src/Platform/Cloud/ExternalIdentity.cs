namespace Cardroom.Platform.Cloud;

/// <summary>What the backend found for an external provider's access token: the user id the provider vouched for,
/// and the account that holds that id (its key and a new token), or null when no account does.</summary>
public sealed record ExternalIdentity(string ExternalId, CloudAccount? Account);
