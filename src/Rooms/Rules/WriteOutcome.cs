using Cardroom.Platform.Net;

namespace Cardroom.Rooms.Rules;

/// <summary>What a variable write did: the variables applied (broadcast to the room) and the names refused
/// (whose current values go back to the writer alone).</summary>
public sealed record WriteOutcome(IReadOnlyList<WireVariable> Applied, IReadOnlyList<string> Refused);
