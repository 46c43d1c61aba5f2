using Cardroom.Platform.Cloud;
using Cardroom.Rooms.Games;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Cardroom.Server.Hosting;

/// <summary>
/// The started rooms' journals in the store, in a collection of the server's own that no client reaches. A room hands
/// its journal over after each publication and goes on at once: a writer of its own puts the latest of each room into
/// the store, at most every <see cref="FlushGapMs"/>, so a room that publishes several times meanwhile costs one
/// document made and written. A write that fails keeps the stored one and is logged. The server stopping writes what
/// is pending first; after that writes go to the store at once.
/// </summary>
public sealed class RoomJournals : BackgroundService
{
    /// <summary>The store collection of the journals, by room id.</summary>
    public const string Collection = "ServerRoomJournals";

    private readonly ServerStore store;
    private readonly ILogger<RoomJournals> log;
    private readonly object gate = new();
    private readonly SemaphoreSlim writing = new(1, 1);
    private Dictionary<long, Func<IReadOnlyDictionary<string, object?>?>> pending = new();
    private TaskCompletionSource signal = NewSignal();
    private bool stopped;

    /// <summary>Creates the journals over the server's store.</summary>
    public RoomJournals(ServerStore store, ILogger<RoomJournals> log)
    {
        this.store = store;
        this.log = log;
    }

    /// <summary>How long the writer waits after a write before the next: a restart brings a room back from a
    /// publication at most about this much older than its last.</summary>
    public const int FlushGapMs = 200;

    /// <summary>Keeps <paramref name="document"/> as room <paramref name="roomId"/>'s journal; null drops it.</summary>
    public void Write(long roomId, IReadOnlyDictionary<string, object?>? document) => Write(roomId, () => document);

    /// <summary>Keeps <paramref name="journal"/> as room <paramref name="roomId"/>'s journal in
    /// <paramref name="zone"/>, its document made when it is written and only if no later one came meanwhile; null
    /// drops it.</summary>
    public void Write(long roomId, RoomJournal? journal, string zone) => Write(roomId, () => journal?.ToDocument(zone));

    private void Write(long roomId, Func<IReadOnlyDictionary<string, object?>?> document)
    {
        bool now;
        TaskCompletionSource wake;
        lock (gate)
        {
            now = stopped;
            if (!now)
                pending[roomId] = document;
            wake = signal;
        }
        if (!now)
            wake.TrySetResult();
        else if (Made(roomId, document, out var made))
            Store(roomId, made);
    }

    /// <summary>Room <paramref name="roomId"/>'s journal: the one waiting to be written, else the stored one, else null.</summary>
    public IReadOnlyDictionary<string, object?>? Read(long roomId)
    {
        Func<IReadOnlyDictionary<string, object?>?>? waiting;
        lock (gate)
            pending.TryGetValue(roomId, out waiting);
        return waiting is not null && Made(roomId, waiting, out var made) ? made : store.Backend.Documents.Get(Collection, Id(roomId));
    }

    /// <summary>The ids of the rooms of <paramref name="zone"/> with a stored journal.</summary>
    public IReadOnlyList<long> RoomsOf(string zone)
    {
        var query = new QuerySpec(Collection, [new QueryFilter("zone", FilterOperator.EqualTo, zone)], [], null);
        return store.Backend.Documents.Query(query).Select(d => long.TryParse(d.Id, out var id) ? id : -1).Where(id => id > 0).ToList();
    }

    /// <summary>Writes every journal waiting to be written.</summary>
    public async Task FlushAsync()
    {
        await writing.WaitAsync();
        try
        {
            Dictionary<long, Func<IReadOnlyDictionary<string, object?>?>> batch;
            lock (gate)
            {
                batch = pending;
                pending = new();
            }
            StoreAll(batch);
        }
        finally
        {
            writing.Release();
        }
    }

    /// <inheritdoc />
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (!stoppingToken.IsCancellationRequested)
        {
            Task wake;
            lock (gate)
            {
                if (pending.Count == 0)
                {
                    signal = NewSignal();
                    wake = signal.Task;
                }
                else
                {
                    wake = Task.CompletedTask;
                }
            }
            try
            {
                await wake.WaitAsync(stoppingToken);
            }
            catch (OperationCanceledException)
            {
                break;
            }
            await Task.Run(FlushAsync, CancellationToken.None);
            try
            {
                await Task.Delay(FlushGapMs, stoppingToken);
            }
            catch (OperationCanceledException)
            {
                break;
            }
        }
    }

    /// <inheritdoc />
    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        await base.StopAsync(cancellationToken);
        lock (gate)
            stopped = true;
        await FlushAsync();
    }

    // One transaction for the whole batch: a busy server journals hundreds of rooms a second, and a commit each would
    // hold the store for a flush to disk apiece. A batch that fails is written room by room, so one bad journal keeps
    // no other from the store.
    private void StoreAll(Dictionary<long, Func<IReadOnlyDictionary<string, object?>?>> waiting)
    {
        if (waiting.Count == 0)
            return;
        var batch = new Dictionary<long, IReadOnlyDictionary<string, object?>?>(waiting.Count);
        foreach (var (roomId, document) in waiting)
            if (Made(roomId, document, out var made))
                batch[roomId] = made;
        try
        {
            store.Backend.Documents.Commit(batch.Select(b => DocumentWrite.Of(Collection, Id(b.Key),
                b.Value is null ? DocumentWriteKind.Delete : DocumentWriteKind.Set, b.Value)).ToList());
            return;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
        }
        foreach (var (roomId, document) in batch)
            Store(roomId, document);
    }

    private void Store(long roomId, IReadOnlyDictionary<string, object?>? document)
    {
        try
        {
            if (document is null)
                store.Backend.Documents.Delete(Collection, Id(roomId));
            else
                store.Backend.Documents.Set(Collection, Id(roomId), document, merge: false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The stored journal stays the last one written; the room's next publication tries again.
            log.LogError(e, "Server: the journal of room {Room} could not be written", roomId);
        }
    }

    // A journal that cannot be made is logged and leaves the stored one as it is.
    private bool Made(long roomId, Func<IReadOnlyDictionary<string, object?>?> document, out IReadOnlyDictionary<string, object?>? made)
    {
        try
        {
            made = document();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.LogError(e, "Server: the journal of room {Room} could not be made", roomId);
            made = null;
            return false;
        }
    }

    private static string Id(long roomId) => roomId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
