namespace Cardroom.Server.Grains;

/// <summary>Where one logged-in connection lives: its silo, that silo's gateway, and the connection's id there.</summary>
[GenerateSerializer, Immutable]
public sealed record SessionRef([property: Id(0)] IGatewayObserver Gateway, [property: Id(1)] long ConnectionId, [property: Id(2)] SiloAddress Silo);
