using Cardroom.Platform.Runtime;

namespace Cardroom.Server.Hosting;

/// <summary>The clock of the rooms and their games: the server's clock, unless a test speeds the games up apart from
/// the network's guards (the silence, rate and ordering limits of the connections).</summary>
public sealed record RoomClock(IClock Clock);
