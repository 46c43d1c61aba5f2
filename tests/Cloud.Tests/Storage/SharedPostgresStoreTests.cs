/*
 * Opens two backends on one PostgreSQL database, writes through one and checks what the other
 * hears or reads. Listeners put what they hear into blocking collections, from which the test
 * thread takes items with Next or Until. The remaining tests let both backends write to the same
 * data, some at the same moment, and check that no increment, name or failed sign-in is lost
 * between them.
 */
using System.Collections.Concurrent;
using Cardroom.Platform.Cloud;
using Npgsql;

namespace Cardroom.Cloud.Tests.Storage;

/// <summary>Two backends over one PostgreSQL database, as two servers have: each hears the other's writes, also
/// after losing its notification connection, and the database keeps the rules that two writers at once could break.</summary>
public sealed class SharedPostgresStoreTests : IDisposable, IClassFixture<PostgresDatabase>
{
    /// <summary>
    /// The longest wait for one item or connection. A passing test goes on as soon as the item
    /// arrives, so a generous value costs time only on failure.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly TestBackend test;
    private readonly CloudBackend other;

    public SharedPostgresStoreTests(PostgresDatabase database)
    {
        test = new TestBackend(TestStore.Postgres(database));
        other = test.OpenAnother();
    }

    public void Dispose()
    {
        other.Dispose();
        test.Dispose();
    }

    private static Dictionary<string, object?> Map(params (string Key, object? Value)[] fields) => fields.ToDictionary(f => f.Key, f => f.Value);

    [StoreFact]
    public void Listeners_on_one_backend_hear_documents_queries_and_tree_nodes_written_through_the_other()
    {
        var documents = new BlockingCollection<object?>();
        var queries = new BlockingCollection<string[]>();
        var nodes = new BlockingCollection<object?>();
        // Held in a using so that the listeners are stopped even when an assertion fails.
        using var _ = new Registrations(
            test.Backend.Documents.ListenDocument("Users", "ann", d => documents.Add(d?.GetValueOrDefault("dRnk"))),
            test.Backend.Documents.ListenQuery(new QuerySpec("Users", [], [new QueryOrder("dRnk", true)], 10), d => queries.Add(d.Select(x => x.Id).ToArray())),
            test.Backend.Tree.Listen("BN", v => nodes.Add(v)));
        // Each listener first reports the present state, here nothing. Taking these reports before
        // the writes also proves that the listeners are in place, so what follows comes from the
        // other backend.
        Assert.Null(Next(documents));
        Assert.Empty(Next(queries));
        Assert.Null(Next(nodes));

        other.Documents.Set("Users", "ann", Map(("dRnk", 2100L)), merge: false);
        other.Documents.Set("Users", "bo", Map(("dRnk", 2200L)), merge: false);
        other.Tree.Set("BN/ann/Timer", 60L);

        Assert.Equal(2100L, Until(documents, v => v is not null));
        // The query may first report ann alone, which Until passes over. The order is by dRnk
        // downwards, so bo with 2200 comes before ann with 2100.
        Assert.Equal(["bo", "ann"], Until(queries, ids => ids.Length == 2));
        // A listener on BN gets the whole node, so a write two levels below it arrives as nested
        // maps.
        var node = Assert.IsAssignableFrom<IReadOnlyDictionary<string, object?>>(Until(nodes, v => v is not null));
        Assert.Equal(60L, ((IReadOnlyDictionary<string, object?>)node["ann"]!)["Timer"]);
    }

    [StoreFact]
    public void A_listener_whose_notification_connection_was_cut_still_hears_the_next_write_through_the_other_backend()
    {
        var heard = new BlockingCollection<object?>();
        using var _ = new Registrations(test.Backend.Documents.ListenDocument("Users", "ann", d => heard.Add(d?.GetValueOrDefault("dRnk"))));
        other.Documents.Set("Users", "ann", Map(("dRnk", 1L)), merge: false);
        // Shows that the listener works before its connection is cut, so a later failure can only
        // come from the cut.
        Assert.Equal(1L, Until(heard, v => v is 1L));

        var before = WaitForNotificationConnection(test.Backend, null);
        Terminate(before);
        // This write may commit while no connection is listening, and its notification is then
        // lost. The listener must still get the 2, so the backend has to catch up once it has
        // reconnected.
        other.Documents.Set("Users", "ann", Map(("dRnk", 2L)), merge: false);

        Assert.Equal(2L, Until(heard, v => v is 2L));
        // And the connection is open again, so later writes are heard as they happen.
        WaitForNotificationConnection(test.Backend, before);
        other.Documents.Set("Users", "ann", Map(("dRnk", 3L)), merge: false);
        Assert.Equal(3L, Until(heard, v => v is 3L));
    }

    [StoreFact]
    public void Increments_through_two_backends_at_once_all_count()
    {
        // The list document must exist first because its increments are updates; the other
        // document is created by the first merge, counting from 0.
        test.Backend.Documents.Set("DorvelReplaysList", "g", Map(("play_count", 0L)), merge: false);

        // Even turns go through one backend and odd ones through the other, up to eight at once.
        // If two commits read the same count and both wrote it back, the total would end below 40.
        Parallel.For(0, 40, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
            (i % 2 == 0 ? test.Backend : other).Documents.Commit(
            [
                DocumentWrite.Of("DorvelReplaysList", "g", DocumentWriteKind.Update, Map(("play_count", FieldValue.Increment(1)))),
                DocumentWrite.Of("DorvelReplays", "g", DocumentWriteKind.Merge, Map(("play_count", FieldValue.Increment(1)))),
            ]));

        Assert.Equal(40L, test.Backend.Documents.Get("DorvelReplaysList", "g")!["play_count"]);
        Assert.Equal(40L, other.Documents.Get("DorvelReplays", "g")!["play_count"]);
    }

    [StoreFact]
    public async Task Two_registrations_of_one_name_at_once_through_two_backends_give_it_to_one()
    {
        // Holds each registration until both threads have arrived, so that they really compete.
        // Each needs a thread of its own, since one waiting alone would block for good.
        using var start = new Barrier(2);
        // Answers null when the registration is accepted and otherwise the reason for the refusal;
        // any other exception faults the task and so fails the test.
        CloudAuthRefusal? Register(CloudBackend backend, string letterCase)
        {
            start.SignalAndWait();
            try
            {
                backend.Accounts.Register(new CloudRegistration(letterCase, PinDigest.Of("1234"), "SHCD", 1.0, null));
                return null;
            }
            catch (CloudAuthException e)
            {
                return e.Reason;
            }
        }

        var results = await Task.WhenAll(Task.Run(() => Register(test.Backend, "Dora")), Task.Run(() => Register(other, "DORA")));

        // Either backend may win, so the test asks only for one success and one refusal.
        Assert.Single(results, r => r is null);
        Assert.Single(results, r => r == CloudAuthRefusal.NameTaken);
        // The two spellings share one upper-case name, and the loser must not have left a second
        // document behind.
        Assert.Single(test.Backend.Documents.Query(new QuerySpec("Users", [new QueryFilter("uNm", FilterOperator.EqualTo, "DORA")], [], null)));
    }

    [StoreFact]
    public void Failed_sign_ins_through_two_backends_count_together()
    {
        test.Backend.Accounts.Register(new CloudRegistration("Anna", PinDigest.Of("1234")));
        // Three failures go through one backend and two through the other, each from a different
        // address, so neither backend nor any one address sees all five.
        for (var i = 0; i < 5; i++)
            Assert.Throws<CloudAuthException>(() => (i % 2 == 0 ? test.Backend : other).Accounts.SignIn("Anna", PinDigest.Of("999999"), $"10.0.0.{i}"));

        // Even the right PIN from a fresh address is now refused, with WrongPin as the reason, so
        // the failures are counted for the account in the shared database.
        var refused = Assert.Throws<CloudAuthException>(() => other.Accounts.SignIn("Anna", PinDigest.Of("1234"), "10.9.9.9"));
        Assert.Equal(CloudAuthRefusal.WrongPin, refused.Reason);
    }

    private static T Next<T>(BlockingCollection<T> heard) =>
        heard.TryTake(out var item, Patience) ? item : throw new TimeoutException("Nothing was heard.");

    /// <summary>
    /// Drops the items that do not match, so they cannot be looked for later. The wait starts anew
    /// with each item.
    /// </summary>
    private static T Until<T>(BlockingCollection<T> heard, Func<T, bool> wanted)
    {
        while (true)
        {
            var item = Next(heard);
            if (wanted(item))
                return item;
        }
    }

    /// <summary>
    /// Asks every 20 ms until a connection is open whose process id is not the given one. Passing
    /// the id of the terminated connection waits for its successor; passing null accepts whichever
    /// is open.
    /// </summary>
    private static int WaitForNotificationConnection(CloudBackend backend, int? other)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            if (backend.NotificationProcessId is { } pid && pid != other)
                return pid;
            Thread.Sleep(20);
        }
        throw new TimeoutException("The notification connection did not open.");
    }

    private void Terminate(int pid)
    {
        using var connection = new NpgsqlConnection(test.Store.ConnectionString);
        connection.Open();
        using var command = new NpgsqlCommand("SELECT pg_terminate_backend(@pid)", connection);
        command.Parameters.AddWithValue("pid", pid);
        // True means that the signal was sent; the connection itself may end a moment later.
        Assert.Equal(true, command.ExecuteScalar());
    }

    private sealed class Registrations(params IListenerRegistration[] all) : IDisposable
    {
        public void Dispose()
        {
            foreach (var registration in all)
                registration.Stop();
        }
    }
}
