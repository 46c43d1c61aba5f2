namespace Cardroom.Server.Grains;

/// <summary>A member in a <see cref="RoomReport"/>: id, name, whether watching, app version.</summary>
[GenerateSerializer, Immutable]
public sealed record ReportedMember([property: Id(0)] int UserId, [property: Id(1)] string Name, [property: Id(2)] bool IsSpectator,
    [property: Id(3)] int Version);
