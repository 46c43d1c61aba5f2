using Cardroom.Cloud;
using Cardroom.Server.Hosting;
using Microsoft.Extensions.Logging.Abstractions;

namespace Cardroom.Server.Tests.Hosting;

public sealed class RoomJournalsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cardroom-journals-" + Guid.NewGuid().ToString("N"));
    private readonly CloudBackend backend;
    private readonly RoomJournals journals;

    public RoomJournalsTests()
    {
        backend = CloudBackend.Open(new CloudBackendOptions { DataFolder = folder });
        journals = new RoomJournals(new ServerStore(backend, ownsBackend: false), NullLogger<RoomJournals>.Instance);
    }

    public void Dispose()
    {
        backend.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task One_flush_stores_every_waiting_journal_and_drops_the_emptied_ones()
    {
        for (var room = 100; room < 400; room++)
            journals.Write(room, Journal(room));
        await journals.FlushAsync();
        journals.Write(100, null);
        await journals.FlushAsync();

        Assert.Null(backend.Documents.Get(RoomJournals.Collection, "100"));
        Assert.All(Enumerable.Range(101, 299), room => Assert.Equal((long)room, backend.Documents.Get(RoomJournals.Collection, room.ToString())?["n"]));
    }

    [Fact]
    public async Task A_journal_the_store_refuses_keeps_no_other_from_it()
    {
        journals.Write(100, Journal(100));
        journals.Write(101, new Dictionary<string, object?> { ["zone"] = "Dorvel", ["n"] = new object() });
        journals.Write(102, Journal(102));
        await journals.FlushAsync();

        Assert.Equal([true, false, true], new[] { "100", "101", "102" }.Select(id => backend.Documents.Get(RoomJournals.Collection, id) is not null));
    }

    private static Dictionary<string, object?> Journal(long room) => new() { ["zone"] = "Dorvel", ["n"] = room };
}
