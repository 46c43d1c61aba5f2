/*
 * Tests how room journals are buffered and written to the document store. Write only notes the
 * latest journal of a room, and FlushAsync brings what is waiting into the backend; a null journal
 * removes the room's document. Each test works on a real backend in a temporary folder and looks
 * at the stored documents directly, past RoomJournals, to see what a flush has done.
 */
using Cardroom.Cloud;
using Cardroom.Platform.Net;
using Cardroom.Rooms.Games;
using Cardroom.Rooms.Rules;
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
        // The store does not own the backend, so Dispose closes the backend itself.
        journals = new RoomJournals(new ServerStore(backend, ownsBackend: false), NullLogger<RoomJournals>.Instance);
    }

    public void Dispose()
    {
        // The backend goes first, because its files may still be open and the folder could then
        // not be deleted.
        backend.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task One_flush_stores_every_waiting_journal_and_drops_the_emptied_ones()
    {
        // Rooms 100 to 399 make 300 journals for one flush. After room 100 is emptied, Range(101,
        // 299) covers the remaining 101 to 399.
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
        // A bare object is not a value the store can hold, so this document fails. It sits between
        // two good ones to show that neither the earlier nor the later one is lost with it.
        journals.Write(101, new Dictionary<string, object?> { ["zone"] = "Dorvel", ["n"] = new object() });
        journals.Write(102, Journal(102));
        await journals.FlushAsync();

        Assert.Equal([true, false, true], new[] { "100", "101", "102" }.Select(id => backend.Documents.Get(RoomJournals.Collection, id) is not null));
    }

    [Fact]
    public async Task Of_a_rooms_journals_waiting_for_a_write_the_last_is_read_and_stored()
    {
        journals.Write(100, Game("hen"), "Dorvel");
        journals.Write(100, Game("sen"), "Dorvel");
        // Read answers from the waiting journals before anything is flushed, so a reader sees the
        // latest write at once.
        Assert.Equal("sen", Status(journals.Read(100)));
        await journals.FlushAsync();

        Assert.Equal("sen", Status(backend.Documents.Get(RoomJournals.Collection, "100")));
        journals.Write(100, null, "Dorvel");
        // The removal has not been flushed and the document is still stored, yet Read must already
        // return null.
        Assert.Null(journals.Read(100));
    }

    /// <summary>
    /// Turns the document back into a journal first, so the tests also cover the way there and
    /// back.
    /// </summary>
    private static string? Status(IReadOnlyDictionary<string, object?>? document) =>
        document is null ? null : RoomJournal.FromDocument(document, out _).State.GetText("st");

    /// <summary>
    /// The seat arrays have five entries for four seats: index 0 is left blank so that a seat's
    /// number is its index.
    /// </summary>
    private static RoomJournal Game(string status) => new()
    {
        Settings = new RoomSettings { Id = 100, Name = "Anns Room", GroupId = "default", CreatorId = 1, CreatorName = "Ann" },
        Name = "__Anns Room - 1",
        SeatHolders = [null, "Ann", "Bob", "Cid", "Dee"],
        Variables = [],
        Seats = ["", "Ann", "Bob", "Cid", "Dee"],
        Computers = [false, false, false, false, false],
        State = new PaktObject().PutText("st", status),
    };

    /// <summary>
    /// A small document in place of a full journal; "n" repeats the room number, so a document
    /// stored under the wrong id would show.
    /// </summary>
    private static Dictionary<string, object?> Journal(long room) => new() { ["zone"] = "Dorvel", ["n"] = room };
}
