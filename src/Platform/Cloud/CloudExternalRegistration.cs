namespace Cardroom.Platform.Cloud;

/// <summary>What the registration of an external account sends: the name as typed, the suit order, the picture zoom
/// and the key the client proposes (used when it is free and well formed). The external id is the one the backend
/// verified for this session, never one the client names.</summary>
public sealed record CloudExternalRegistration(string Name, string Sort = "SHCD", double Zoom = 1.0, string? ProposedKey = null);
