/*
 * Runs the embedded cloud client on a test backend, with a virtual host and a clock the test sets.
 * Calls on the client only queue their work; results, listener callbacks and logged failures
 * arrive when the host is pumped with RunUntilIdle. So a test makes its calls, pumps, and then
 * asserts. The backend, host and clock are shared by the clients of one test, which lets a second
 * client play a later run. The nested classes run the same tests on SQLite and on PostgreSQL.
 */
using Cardroom.Cloud.Embedded;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Runtime;

namespace Cardroom.Cloud.Tests.Embedded;

/// <summary>Run on each store: <see cref="OnSqlite"/> and <see cref="OnPostgres"/>.</summary>
public abstract class EmbeddedCloudClientTests(TestStore store) : IDisposable
{
    /// <summary>
    /// The remote config file starts with these two entries; the tests below count on both keys and
    /// on the value 14.
    /// </summary>
    private readonly TestBackend test = new(store, new Dictionary<string, string> { ["bidAcceptTimer"] = "14", ["adLumoRetryAttempts"] = "1" });
    private readonly HostContext host = HostContext.CreateVirtual();

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Without a cache path the client is given none, and without a set of uncached keys it gets an
    /// empty one, never null.
    /// </summary>
    private EmbeddedCloudClient Client(string? cachePath = null, IReadOnlySet<string>? uncached = null) =>
        new(test.Backend, host, new EmbeddedCloudOptions { Time = test.Time, RemoteConfigCachePath = cachePath, RemoteConfigUncachedKeys = uncached ?? new HashSet<string>() });

    /// <summary>
    /// The returned list goes on filling after the return, because the handler holds it. Call this
    /// before the step that may log, as earlier warnings are not collected.
    /// </summary>
    private List<string> Warnings()
    {
        var warnings = new List<string>();
        host.Log.LineLogged += e => { if (e.Type == Cardroom.Platform.Logging.LogType.Warning) warnings.Add(e.Message); };
        return warnings;
    }

    [StoreFact]
    public void Results_and_listener_callbacks_arrive_on_the_main_thread_at_the_next_pump()
    {
        var client = Client();
        var users = client.Documents.Collection("Users");
        var heard = new List<int>();
        // The document written below has only nm, yet this query on uNm has to find it: storing
        // "Anna" must also yield the upper-case "ANNA".
        users.WhereEqualTo("uNm", "ANNA").Listen(s => heard.Add(s.Count));

        var write = users.Document("k").SetAsync(new Dictionary<string, object?> { ["nm"] = "Anna" });
        // Both the write's result and the listener's first snapshot wait for the pump, so neither
        // may show before it.
        Assert.False(write.IsCompleted);
        Assert.Empty(heard);

        host.RunUntilIdle();

        Assert.True(write.IsCompletedSuccessfully);
        // The 0 is the snapshot from before the write, the 1 the change made by it.
        Assert.Equal(new[] { 0, 1 }, heard);
    }

    [StoreFact]
    public void A_failed_call_faults_its_task_and_a_stopped_listener_stays_silent()
    {
        var client = Client();
        var doc = client.Documents.Collection("Users").Document("k");
        var heard = 0;
        var registration = doc.Listen(_ => heard++);
        host.RunUntilIdle();

        // The document does not exist yet, so an update of one field has nothing to change and
        // must fail; the set further down creates it.
        var update = doc.UpdateAsync("FBid", "1");
        // Stopped before the pump, so the set that follows succeeds without being heard. The count
        // stays at 1, from the first snapshot of the missing document.
        registration.Stop();
        var set = doc.SetAsync(new Dictionary<string, object?> { ["nm"] = "x" });
        host.RunUntilIdle();

        // A task wraps its failure in an AggregateException, so the cloud exception is the inner
        // one.
        Assert.IsType<CloudNotFoundException>(update.Exception!.InnerException);
        Assert.True(set.IsCompletedSuccessfully);
        Assert.Equal(1, heard);
    }

    [StoreFact]
    public void Awaited_steps_resume_on_the_main_thread()
    {
        var client = Client();
        var tree = client.GetRealtimeRoot().Child("F").Child("p1");
        // A start value other than null tells a body that never ran from a read that found
        // nothing.
        object? read = "unset";
        var onMain = false;
        host.Run(async () =>
        {
            await tree.Child("f1").SetValueAsync("T");
            // Reads the parent of the node just written, so the answer is a map holding f1 and not
            // the bare value.
            read = await tree.GetValueAsync();
            onMain = host.Scheduler.IsMainThread;
        });

        host.RunUntilIdle();

        Assert.True(onMain);
        Assert.Equal("T", Assert.IsAssignableFrom<IReadOnlyDictionary<string, object?>>(read)["f1"]);
    }

    [StoreFact]
    public void Remote_config_is_served_after_fetch_and_activation_and_cached_within_the_expiry()
    {
        var cache = Path.Combine(test.Folder, "rc-cache.json");
        var config = Client(cache).RemoteConfig;
        Assert.Equal(RemoteConfigFetchStatus.NoFetchYet, config.LastFetchStatus);

        config.FetchAsync(TimeSpan.FromMinutes(30));
        host.RunUntilIdle();
        // A fetch alone does not change what is served: until the activation has run, a key reads
        // as the empty string, just like an absent one.
        Assert.Equal("", config.GetString("bidAcceptTimer"));
        config.ActivateAsync();
        host.RunUntilIdle();

        Assert.Equal(RemoteConfigFetchStatus.Success, config.LastFetchStatus);
        Assert.Equal("14", config.GetString("bidAcceptTimer"));
        Assert.Equal("", config.GetString("absent"));
        // Sorted here so that the test does not depend on the order in which the config lists its
        // keys.
        Assert.Equal(new[] { "adLumoRetryAttempts", "bidAcceptTimer" }, config.Keys.Order());

        // An operator's edit reaches a new run only once the cache has expired.
        test.Backend.RemoteConfig.Write(new Dictionary<string, string> { ["bidAcceptTimer"] = "20" });
        test.Time.Now = test.Time.Now.AddMinutes(29);
        // A new client on the same cache path stands for the next run. At minute 29 the cached
        // values are still within the 30 minutes, so it gets 14 though the file says 20.
        var second = Client(cache).RemoteConfig;
        second.FetchAsync(TimeSpan.FromMinutes(30));
        second.ActivateAsync();
        host.RunUntilIdle();
        Assert.Equal("14", second.GetString("bidAcceptTimer"));

        // Now 31 minutes after the first fetch but only 2 after the second. Getting 20 shows that
        // a fetch answered from the cache does not renew the cache's age.
        test.Time.Now = test.Time.Now.AddMinutes(2);
        second.FetchAsync(TimeSpan.FromMinutes(30));
        second.ActivateAsync();
        host.RunUntilIdle();
        Assert.Equal("20", second.GetString("bidAcceptTimer"));
    }

    [StoreTheory]
    [InlineData(null)]
    [InlineData("{ broken")]
    public async Task A_missing_or_unreadable_config_file_is_a_failed_fetch(string? content)
    {
        var path = test.Backend.RemoteConfig.FilePath;
        if (content is null)
            File.Delete(path);
        else
            File.WriteAllText(path, content);
        var config = Client().RemoteConfig;

        var fetch = config.FetchAsync(TimeSpan.Zero);
        var activated = config.ActivateAsync();
        // The pump must come before the awaits: nothing else completes these tasks, so awaiting
        // first would hang.
        host.RunUntilIdle();

        Assert.Equal(RemoteConfigFetchStatus.Failure, config.LastFetchStatus);
        // The fetch task itself must not fault; the failure shows in LastFetchStatus and in the
        // activation answering false.
        await fetch;
        Assert.False(await activated);
        Assert.Empty(config.Keys);
    }

    [StoreFact]
    public void Analytics_and_crash_reports_land_in_their_sinks()
    {
        var client = Client();
        client.Analytics.SetUserProperty("cardFace", "New");
        client.Analytics.LogEvent("HOME_FacebookShare", new Dictionary<string, object?> { ["n"] = 1 });
        // Reported before Enable, so it must not be recorded; the single crash asserted below is
        // the uncaught one.
        client.Crashes.Report(new InvalidOperationException("before enabling"), fatal: false);
        client.Crashes.Enable(reportUncaughtAsFatal: true);
        // Thrown inside the pump with nobody to catch it, which reportUncaughtAsFatal turns into a
        // fatal report.
        host.Scheduler.Post(() => throw new InvalidOperationException("boom"));
        host.RunUntilIdle();
        client.Dispose();

        var events = test.Backend.Analytics.ReadAll();
        var crashes = test.Backend.Crashes.ReadAll();
        Assert.Equal("HOME_FacebookShare", Assert.Single(events).GetProperty("event").GetString());
        Assert.Equal("New", events[0].GetProperty("user").GetProperty("cardFace").GetString());
        var crash = Assert.Single(crashes);
        Assert.Equal("boom", crash.GetProperty("message").GetString());
        Assert.True(crash.GetProperty("fatal").GetBoolean());
    }

    [StoreFact]
    public void A_secret_is_served_but_never_written_into_the_cache_and_the_cache_file_is_the_owners_only()
    {
        var cache = Path.Combine(test.Folder, "rc-cache.json");
        test.Backend.RemoteConfig.Write(new Dictionary<string, string> { ["bidAcceptTimer"] = "14", ["parloKey"] = "0123456789abcdef" });
        // Naming the key as uncached keeps it out of the file only; the client still serves it
        // from memory.
        var config = Client(cache, new HashSet<string> { "parloKey" }).RemoteConfig;

        config.FetchAsync(TimeSpan.FromMinutes(30));
        config.ActivateAsync();
        host.RunUntilIdle();

        Assert.Equal("0123456789abcdef", config.GetString("parloKey"));
        Assert.DoesNotContain("0123456789abcdef", File.ReadAllText(cache));
        // Shows that the cache was really written, without which the check before it would pass
        // for nothing.
        Assert.Contains("bidAcceptTimer", File.ReadAllText(cache));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(cache));
    }

    /// <summary>
    /// In order: a key given twice, half of a surrogate pair, a number too large for its type, a
    /// time in milliseconds past what a date can hold, a null value, a null map, and an array where
    /// an object belongs.
    /// </summary>
    [StoreTheory]
    [InlineData("""{"FetchedAtMs":1,"Values":{"a":"1","a":"2"}}""")]
    [InlineData("""{"FetchedAtMs":1,"Values":{"a":"\ud800"}}""")]
    [InlineData("""{"FetchedAtMs":1e400,"Values":{}}""")]
    [InlineData("""{"FetchedAtMs":9223372036854775807,"Values":{}}""")]
    [InlineData("""{"FetchedAtMs":1,"Values":{"a":null}}""")]
    [InlineData("""{"FetchedAtMs":1,"Values":null}""")]
    [InlineData("""[]""")]
    public void An_unreadable_cache_is_ignored_with_its_reason_and_the_file_is_read(string content)
    {
        var cache = Path.Combine(test.Folder, "rc-cache.json");
        File.WriteAllText(cache, content);
        var warnings = Warnings();

        var config = Client(cache).RemoteConfig;
        config.FetchAsync(TimeSpan.FromDays(1));
        config.ActivateAsync();
        host.RunUntilIdle();

        // Exactly one warning is allowed, and the value then comes from the config file, so a bad
        // cache does not fail the fetch.
        Assert.Contains("cache", Assert.Single(warnings));
        Assert.Equal("14", config.GetString("bidAcceptTimer"));
    }

    [StoreFact]
    public void A_failed_fetch_logs_which_key_and_where()
    {
        // The repeated key stands on the second line after one space, so its quote is byte 2,
        // counted from 1.
        File.WriteAllText(test.Backend.RemoteConfig.FilePath, "{\"bidAcceptTimer\": \"14\",\n \"bidAcceptTimer\": \"15\"}");
        var warnings = Warnings();
        var config = Client().RemoteConfig;

        config.FetchAsync(TimeSpan.Zero);
        host.RunUntilIdle();

        Assert.Equal(RemoteConfigFetchStatus.Failure, config.LastFetchStatus);
        Assert.Contains("'bidAcceptTimer' twice (again at line 2, byte 2)", Assert.Single(warnings));
    }

    public sealed class OnSqlite() : EmbeddedCloudClientTests(TestStore.Sqlite);

    /// <summary>
    /// xUnit makes one PostgresDatabase for the class and passes it to the instance it creates for
    /// each test.
    /// </summary>
    public sealed class OnPostgres(PostgresDatabase database) : EmbeddedCloudClientTests(TestStore.Postgres(database)), IClassFixture<PostgresDatabase>;
}
