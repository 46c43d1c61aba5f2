namespace Cardroom.Rooms.Extensions;

/// <summary>A finished game of room <paramref name="RoomId"/>: its number in the room's series, the field prefix of
/// its game ("d", "v" or "g"), the player at each seat 1 to 4 (at 0 to 3; null for a computer seat) and the winning
/// team (1: seats 1 and 3, 2: seats 2 and 4).</summary>
public sealed record GameResult(int RoomId, int GameNumber, string Game, IReadOnlyList<string?> Players, int WinningTeam);
