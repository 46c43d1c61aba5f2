using Cardroom.Server.Hosting;

namespace Cardroom.Server.Grains;

/// <summary>
/// Reserves ids in blocks: the store holds the first id of the next block, written before any id of the
/// current block is given out, so a restart skips what may have been used.
/// </summary>
public sealed class IdGrain(ServerStore store) : Grain, IIdGrain
{
    private const int Block = 64;
    private const string Collection = "ServerIds";

    // Lobby rooms hold the ids below FirstRoomId.
    private const int FirstRoomId = 100;
    private readonly Dictionary<string, (int Next, int End)> ranges = new();

    public Task<int> NextRoomId() => Task.FromResult(Next("room", FirstRoomId));

    public Task<int> NextUserId() => Task.FromResult(Next("user", 1));

    private int Next(string kind, int first)
    {
        if (!ranges.TryGetValue(kind, out var range) || range.Next >= range.End)
        {
            var stored = store.Backend.Documents.Get(Collection, kind)?.GetValueOrDefault("next") as long? ?? first;
            var start = (int)Math.Max(stored, first);
            store.Backend.Documents.Set(Collection, kind, new Dictionary<string, object?> { ["next"] = (long)start + Block }, merge: false);
            range = (start, start + Block);
        }
        ranges[kind] = (range.Next + 1, range.End);
        return range.Next;
    }
}
