/*
 * Tests the account rules on a real document store: registration, sign-in and its locks, tokens,
 * and the checks on record writes. The abstract class holds the tests, and its two nested
 * subclasses run them on SQLite and PostgreSQL. xUnit makes a new instance for each test, so each
 * gets its own TestBackend, disposed with it. Time is the backend's settable clock, so locks and
 * token lifetimes are crossed by moving test.Time.Now forward and not by waiting. Most tests act
 * through AccountService and then read the stored documents directly to see what was kept.
 */
using Cardroom.Cloud.Accounts;
using Cardroom.Platform.Cloud;

namespace Cardroom.Cloud.Tests.Accounts;

/// <summary>Run on each store: <see cref="OnSqlite"/> and <see cref="OnPostgres"/>.</summary>
public abstract class AccountServiceTests(TestStore store) : IDisposable
{
    /// <summary>
    /// Accounts take the digest of a PIN, not its digits, so every PIN in these tests goes through
    /// PinDigest first.
    /// </summary>
    private static readonly string Pin = PinDigest.Of("246810");
    private readonly TestBackend test = new(store);

    private CloudBackend Backend => test.Backend;

    private AccountService Accounts => Backend.Accounts;

    public void Dispose() => test.Dispose();

    private CloudAccount Register(string name, string? proposedKey = null) =>
        Accounts.Register(new CloudRegistration(name, Pin, "SHCD", 1.0, proposedKey));

    /// <summary>
    /// Turns the outcome into a value: null for success, otherwise the reason for the refusal.
    /// Other exceptions pass through and fail the test. Failures count against the address as well
    /// as the name, so tests that count them choose the address with care.
    /// </summary>
    private CloudAuthRefusal? SignIn(string name, string digest, string address = "10.0.0.1")
    {
        try
        {
            Accounts.SignIn(name, digest, address);
            return null;
        }
        catch (CloudAuthException e)
        {
            return e.Reason;
        }
    }

    /// <summary>
    /// The record's exact key list shows that neither the PIN nor its hash lands in the user's
    /// document; the hash has a collection of its own under the same key.
    /// </summary>
    [StoreFact]
    public void Registration_writes_the_record_and_keeps_the_pin_only_as_a_salted_hash()
    {
        var account = Register("Anna", proposedKey: "proposedKey1");

        Assert.Equal("proposedKey1", account.Key);
        Assert.Equal(account.Key, Accounts.Tokens.Verify(account.Token));
        var record = Backend.Documents.Get("Users", account.Key)!;
        Assert.Equal(["FBid", "iZoom", "luTS", "nm", "sort", "ts", "uNm"], record.Keys.Order());
        Assert.Equal(("Anna", "ANNA", "SHCD", 1.0, null), (record["nm"], record["uNm"], record["sort"], record["iZoom"], record["FBid"]));
        var now = CloudTimestamp.FromDateTimeOffset(test.Time.Now);
        // The clock stands still between registration and this check, so both stamps can be
        // compared exactly.
        Assert.Equal((now, now), (record["ts"], record["luTS"]));
        var hash = Backend.Documents.Get(AccountService.PinCollection, account.Key)!;
        Assert.Equal(("PBKDF2-HMAC-SHA256", 1000L), (hash["alg"], hash["iter"]));
        Assert.Equal(16, Convert.FromBase64String((string)hash["salt"]!).Length);
        Assert.DoesNotContain(Pin, string.Join(",", hash.Values));
        // The hash above has 1000 iterations, as the test backend is set up; this line pins the
        // default that fresh options carry.
        Assert.Equal(600_000, new CloudBackendOptions { DataFolder = test.Folder }.PinHashIterations);
    }

    /// <summary>
    /// A bad key proposal is no error, since the account is made under a generated 20-character
    /// key. A bad name is refused, and "aNNA" collides with "Anna" because names are compared in
    /// upper case.
    /// </summary>
    [StoreFact]
    public void A_taken_or_malformed_key_proposal_gets_a_new_key_and_a_taken_name_in_any_case_is_refused()
    {
        var anna = Register("Anna");
        var other = Register("Boris", proposedKey: anna.Key);
        var bad = Register("Cleo", proposedKey: "not a key!");

        Assert.NotEqual(anna.Key, other.Key);
        Assert.Matches("^[A-Za-z0-9]{20}$", bad.Key);
        Assert.Equal(CloudAuthRefusal.NameTaken, Assert.Throws<CloudAuthException>(() => Register("aNNA")).Reason);
        Assert.Equal(CloudAuthRefusal.NameNotAllowed, Assert.Throws<CloudAuthException>(() => Register("*Moderator*")).Reason);
    }

    [StoreFact]
    public void Two_registrations_of_one_name_at_once_make_one_account()
    {
        // Eight registrations run in parallel, alternating "Dora" and "DORA", which share the
        // upper-case form DORA. Only NameTaken becomes null; another exception would surface from
        // the query and fail the test.
        var outcomes = Enumerable.Range(0, 8).AsParallel().WithDegreeOfParallelism(8).Select(i =>
        {
            try
            {
                return Register(i % 2 == 0 ? "Dora" : "DORA").Key;
            }
            catch (CloudAuthException e) when (e.Reason == CloudAuthRefusal.NameTaken)
            {
                return null;
            }
        }).ToList();

        Assert.Single(outcomes, k => k is not null);
        // Looks at the store as well, so a loser that was refused but left a record behind would
        // be noticed.
        Assert.Single(Backend.Documents.Query(new QuerySpec("Users", [new QueryFilter("uNm", FilterOperator.EqualTo, "DORA")], [], null)));
    }

    public static TheoryData<string, string, CloudAuthRefusal?> SignIns => new()
    {
        { "anna", Pin, null },
        { "Anna", PinDigest.Of("135790"), CloudAuthRefusal.WrongPin },
        { "Nobody", Pin, CloudAuthRefusal.NoAccount },
        { "", Pin, CloudAuthRefusal.NoAccount },
    };

    /// <summary>
    /// The empty name is refused as an unknown account, not as an error. On success a second
    /// sign-in checks that the key is Anna's, whatever case the name was typed in.
    /// </summary>
    [StoreTheory]
    [MemberData(nameof(SignIns))]
    public void Sign_in_matches_the_name_in_any_case_and_the_pin(string name, string digest, CloudAuthRefusal? refusal)
    {
        var anna = Register("Anna");

        Assert.Equal(refusal, SignIn(name, digest));
        if (refusal is null)
            Assert.Equal(anna.Key, Accounts.SignIn(name, digest, "10.0.0.1").Key);
    }

    [StoreFact]
    public void Five_failures_lock_the_name_for_five_minutes_even_against_the_right_pin()
    {
        Register("Anna");
        var wrong = PinDigest.Of("999999");
        // Each failure comes from a different address, so only the count for the name can cause
        // the lock.
        for (var i = 0; i < 5; i++)
            Assert.Equal(CloudAuthRefusal.WrongPin, SignIn("Anna", wrong, $"10.0.0.{i}"));

        // A locked name answers WrongPin even to the right PIN, so the caller gets the same reason
        // as for a wrong one.
        Assert.Equal(CloudAuthRefusal.WrongPin, SignIn("Anna", Pin, "10.9.9.9"));
        test.Time.Now += TimeSpan.FromMinutes(4.9);
        Assert.Equal(CloudAuthRefusal.WrongPin, SignIn("ANNA", Pin, "10.9.9.9"));
        // The clock now stands 5.1 minutes after the fifth failure. The two refused tries at 0 and
        // 4.9 minutes did not extend the lock, or this sign-in would fail.
        test.Time.Now += TimeSpan.FromMinutes(0.2);
        Assert.Null(SignIn("Anna", Pin, "10.9.9.9"));
    }

    /// <summary>
    /// The six failures leave four counts: one each for the names Anna and Boris, and one each for
    /// the two addresses. Boris has no account, yet his name is counted too.
    /// </summary>
    [StoreFact]
    public void Counts_of_failed_sign_ins_are_forgotten_once_they_lock_nothing_and_not_before()
    {
        Register("Anna");
        for (var i = 0; i < 5; i++)
            SignIn("Anna", PinDigest.Of("999999"), "10.0.0.1");
        SignIn("Boris", PinDigest.Of("999999"), "10.0.0.2");

        // Nothing may go yet. Dropping Anna's count now would open her lock early.
        Assert.Equal(0, Accounts.ForgetOldSignInFailures());
        test.Time.Now += TimeSpan.FromMinutes(5.1);
        // Anna's lock (since the fifth failure) and the address counts are over; so is Boris's count.
        Assert.Equal(4, Accounts.ForgetOldSignInFailures());
        Assert.Empty(test.Backend.Documents.Query(QuerySpec.All("ServerSignIns")));
        Assert.Null(SignIn("Anna", Pin, "10.0.0.1"));
    }

    [StoreFact]
    public void Twenty_failures_from_one_address_lock_it_for_every_name()
    {
        Register("Anna");
        // Twenty different unknown names keep each name at one failure, far from the five that
        // lock a name, so the refusal below can only come from the address.
        for (var i = 0; i < 20; i++)
            SignIn("Guess" + i, Pin, "10.0.0.66");

        Assert.Equal(CloudAuthRefusal.WrongPin, SignIn("Anna", Pin, "10.0.0.66"));
        Assert.Null(SignIn("Anna", Pin, "10.0.0.67"));
    }

    /// <summary>
    /// Covers the forms an old record may hold: the PIN as plain text, in four or six digits, or
    /// its digest. The row "digest" is a marker and not a stored value.
    /// </summary>
    [StoreTheory]
    [InlineData("1234")]
    [InlineData("246810")]
    [InlineData("digest")]
    public void A_legacy_pin_in_the_document_signs_in_once_and_is_kept_as_a_hash_from_then_on(string stored)
    {
        var pin = stored == "digest" ? "246810" : stored;
        // Written straight to the store, because Accounts.Commit would turn the "pin" field into a
        // hash at once and leave nothing old to convert.
        Backend.Documents.Set("Users", "old1", new Dictionary<string, object?>
        {
            ["nm"] = "Oldie", ["uNm"] = "OLDIE", ["pin"] = stored == "digest" ? PinDigest.Of(pin) : stored,
        }, merge: false);

        Assert.Equal(CloudAuthRefusal.WrongPin, SignIn("Oldie", PinDigest.Of("000000")));
        Assert.Null(SignIn("Oldie", PinDigest.Of(pin)));

        // The successful sign-in moved the PIN: the field is gone from the record and the hash
        // stands under the same key, so the next sign-in is checked against the hash.
        Assert.False(Backend.Documents.Get("Users", "old1")!.ContainsKey("pin"));
        Assert.NotNull(Backend.Documents.Get(AccountService.PinCollection, "old1"));
        Assert.Null(SignIn("oldie", PinDigest.Of(pin)));
    }

    /// <summary>
    /// Three tokens of one account part ways here. After 31 daily steps the one resumed each day
    /// still works, the one left alone is past thirty days, and the one whose session was ended is
    /// refused whatever its age.
    /// </summary>
    [StoreFact]
    public void A_token_lasts_thirty_days_from_its_last_use_and_ends_with_its_session()
    {
        var daily = Register("Anna").Token;
        var unused = Accounts.SignIn("Anna", Pin, "10.0.0.1").Token;
        var loggedOut = Accounts.SignIn("Anna", Pin, "10.0.0.1").Token;
        Accounts.EndSession(loggedOut);

        for (var day = 0; day < 31; day++)
        {
            test.Time.Now += TimeSpan.FromDays(1);
            Assert.NotNull(Accounts.Resume(daily));
        }

        Assert.Null(Accounts.Resume(unused));
        Assert.Null(Accounts.Resume(loggedOut));
    }

    [StoreFact]
    public void Logins_again_within_the_renewal_step_write_nothing_and_the_days_run_from_the_last_use_written()
    {
        var token = Register("Anna").Token;
        var writes = 0;
        var listener = Backend.Documents.ListenQuery(new QuerySpec(TokenService.Collection, [], [], null), _ => writes++);
        // Read after subscribing, so a call made by the listener's registration itself is not
        // counted as a write.
        var before = writes;

        for (var minute = 0; minute < 59; minute++)
        {
            test.Time.Now += TimeSpan.FromMinutes(1);
            Assert.NotNull(Accounts.Resume(token));
        }
        // Fifty-nine uses in as many minutes wrote nothing. The use at minute 60 below writes
        // once, and the lifetime is measured from that write.
        Assert.Equal(before, writes);

        test.Time.Now += TimeSpan.FromMinutes(1);
        Assert.NotNull(Accounts.Resume(token));
        Assert.Equal(before + 1, writes);
        // The limit is inclusive: exactly one Lifetime after the write the token still resumes,
        // while the gap of Lifetime plus one minute below ends it.
        test.Time.Now += TokenService.Lifetime;
        Assert.NotNull(Accounts.Resume(token));
        test.Time.Now += TokenService.Lifetime + TimeSpan.FromMinutes(1);
        Assert.Null(Accounts.Resume(token));
        listener.Stop();
    }

    /// <summary>
    /// Each row is a write to Anna's record, with null where it must be accepted. In the first the
    /// caller's "SOMEONE" is overruled by ANNIE, derived from the new name. DELETEUSER passes only
    /// as an Update and is refused in a Merge.
    /// </summary>
    public static TheoryData<string, DocumentWriteKind, Dictionary<string, object?>, CloudAuthRefusal?> RecordWrites => new()
    {
        { "a new name sets its upper case", DocumentWriteKind.Merge, new() { ["nm"] = "Annie", ["uNm"] = "SOMEONE" }, null },
        { "a name of the rules' kind", DocumentWriteKind.Merge, new() { ["nm"] = "Bobs Room" }, CloudAuthRefusal.NameNotAllowed },
        { "a started room's prefix", DocumentWriteKind.Merge, new() { ["nm"] = "__Anna" }, CloudAuthRefusal.NameNotAllowed },
        { "another's name in other letters", DocumentWriteKind.Merge, new() { ["nm"] = "boris" }, CloudAuthRefusal.NameTaken },
        { "the deletion mark outside an update", DocumentWriteKind.Merge, new() { ["nm"] = "DELETEUSER" }, CloudAuthRefusal.NameNotAllowed },
        { "the deletion mark in an update", DocumentWriteKind.Update, new() { ["nm"] = "DELETEUSER", ["uNm"] = "DELETEUSER", ["FBid"] = "", ["Apid"] = "" }, null },
        { "a name that is no text", DocumentWriteKind.Merge, new() { ["nm"] = 5L }, CloudAuthRefusal.NameNotAllowed },
    };

    [StoreTheory]
    [MemberData(nameof(RecordWrites))]
    public void Record_writes_keep_the_name_rules_and_upper_case(string @case, DocumentWriteKind kind, Dictionary<string, object?> fields, CloudAuthRefusal? refusal)
    {
        var anna = Register("Anna");
        Register("Boris");
        var write = DocumentWrite.Of("Users", anna.Key, kind, fields);

        var error = Record.Exception(() => Accounts.Commit([write]));

        Assert.True(refusal == (error as CloudAuthException)?.Reason, $"{@case}: {error}");
        var record = Backend.Documents.Get("Users", anna.Key)!;
        // An accepted write must show the new name and a refused one must leave "Anna", in both
        // cases with the matching upper case, so a refusal may not change the name halfway.
        var name = refusal is null ? (string)fields["nm"]! : "Anna";
        Assert.Equal((name, name.ToUpperInvariant()), ((string)record["nm"]!, (string)record["uNm"]!));
    }

    /// <summary>
    /// Follows one account through a PIN change and its deletion; the sign-in in between proves the
    /// new PIN and supplies a second token that the deletion must end too.
    /// </summary>
    [StoreFact]
    public void A_pin_in_a_record_write_becomes_the_new_hash_and_deleting_the_record_ends_the_account()
    {
        var anna = Register("Anna");
        var newPin = PinDigest.Of("975311");

        // The PIN travels with an ordinary field, yet is taken out of the write before it reaches
        // the record.
        Accounts.Commit([DocumentWrite.Of("Users", anna.Key, DocumentWriteKind.Merge, new Dictionary<string, object?> { ["pin"] = newPin, ["sort"] = "CDSH" })]);

        Assert.False(Backend.Documents.Get("Users", anna.Key)!.ContainsKey("pin"));
        Assert.Equal(CloudAuthRefusal.WrongPin, SignIn("Anna", Pin));
        var token = Accounts.SignIn("Anna", newPin, "10.0.0.1").Token;

        Accounts.Commit([DocumentWrite.Of("Users", anna.Key, DocumentWriteKind.Delete, null)]);

        Assert.Null(Accounts.Resume(token));
        Assert.Null(Accounts.Resume(anna.Token));
        Assert.Null(Backend.Documents.Get(AccountService.PinCollection, anna.Key));
        // Registering again would throw NameTaken if the deleted record still held the name.
        Assert.Equal(anna.Key.Length, Register("Anna").Key.Length);
    }

    /// <summary>
    /// The base class is abstract, so xUnit runs its tests only through concrete subclasses such as
    /// this one.
    /// </summary>
    public sealed class OnSqlite() : AccountServiceTests(TestStore.Sqlite);

    /// <summary>
    /// The class fixture gives all tests of this subclass one shared PostgresDatabase, which xUnit
    /// creates before them and passes to the constructor.
    /// </summary>
    public sealed class OnPostgres(PostgresDatabase database) : AccountServiceTests(TestStore.Postgres(database)), IClassFixture<PostgresDatabase>;
}
