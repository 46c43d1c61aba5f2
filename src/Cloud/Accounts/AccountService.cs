using System.Security.Cryptography;
using System.Text;
using Cardroom.Cloud.Documents;
using Cardroom.Platform.Cloud;

namespace Cardroom.Cloud.Accounts;

/// <summary>
/// The name-and-PIN accounts, the same for a server and the embedded cloud: registration and sign-in giving a key
/// and a token, the sign-in lock, and the writes of "Users" documents, which keep the name rules, set "uNm" from
/// "nm" (unique by the store's index), and keep a "pin" only as a salted slow hash in a collection no client
/// reaches. Safe to call from any thread; hashing is slow by design, so callers keep it off threads that must not wait.
/// </summary>
public sealed class AccountService
{
    /// <summary>The collection of player records.</summary>
    public const string Users = "Users";

    /// <summary>The backend's own collection of PIN hashes, by player key.</summary>
    public const string PinCollection = "ServerPins";

    private const int MaxDigestLength = 128;

    // The one external provider's ids live where the records always kept them.
    private const string ExternalIdField = "FBid";
    private readonly DocumentStore documents;
    private readonly PinHasher hasher;
    private readonly SignInLock signInLock;

    internal AccountService(DocumentStore documents, TokenService tokens, int pinHashIterations, TimeProvider time)
    {
        this.documents = documents;
        Tokens = tokens;
        hasher = new PinHasher(pinHashIterations);
        signInLock = new SignInLock(documents, time);
    }

    /// <summary>The players' tokens.</summary>
    public TokenService Tokens { get; }

    /// <summary>A new document id as clients make them.</summary>
    public static string NewId() => CloudIds.New();

    /// <summary>Creates the account of <paramref name="registration"/>: its "Users" document (name, "uNm", suit order,
    /// no Facebook id, zoom, both stamps the backend's time) and its PIN hash in one transaction.</summary>
    /// <exception cref="CloudAuthException">The name is not allowed or taken.</exception>
    /// <exception cref="ArgumentException">The digest, suit order or zoom is not of its form.</exception>
    public CloudAccount Register(CloudRegistration registration)
    {
        ArgumentNullException.ThrowIfNull(registration);
        CheckNewRecord(registration.Name, registration.Sort, registration.Zoom);
        CheckDigest(registration.PinDigest);
        var key = IsFreeKey(registration.ProposedKey) ? registration.ProposedKey! : NewId();
        return Create(key, NewRecord(registration.Name, registration.Sort, registration.Zoom, externalId: null),
            DocumentWrite.Of(PinCollection, key, DocumentWriteKind.Set, hasher.Hash(registration.PinDigest)));
    }

    /// <summary>The key of the account that holds the external id <paramref name="externalId"/>, or null.</summary>
    public string? FindExternal(string externalId)
    {
        ArgumentException.ThrowIfNullOrEmpty(externalId);
        return documents.Query(new QuerySpec(Users, [new QueryFilter(ExternalIdField, FilterOperator.EqualTo, externalId)], [], 1)).FirstOrDefault()?.Id;
    }

    /// <summary>The account that holds <paramref name="externalId"/> with a new token, or null when none does.</summary>
    public CloudAccount? SignInExternal(string externalId) =>
        FindExternal(externalId) is { } key ? new CloudAccount(key, Tokens.Issue(key)) : null;

    /// <summary>Creates the account of the external id <paramref name="externalId"/>, which the caller has verified
    /// with the provider: its "Users" document (name, "uNm", suit order, the id, zoom, both stamps the backend's time),
    /// no PIN.</summary>
    /// <exception cref="CloudAuthException">The name is not allowed or taken.</exception>
    /// <exception cref="CloudConflictException">An account holds the id already.</exception>
    /// <exception cref="ArgumentException">The suit order or zoom is not of its form.</exception>
    public CloudAccount RegisterExternal(CloudExternalRegistration registration, string externalId)
    {
        ArgumentNullException.ThrowIfNull(registration);
        ArgumentException.ThrowIfNullOrEmpty(externalId);
        CheckNewRecord(registration.Name, registration.Sort, registration.Zoom);
        var key = IsFreeKey(registration.ProposedKey) ? registration.ProposedKey! : NewId();
        return Create(key, NewRecord(registration.Name, registration.Sort, registration.Zoom, externalId));
    }

    /// <summary>Gives the record of player <paramref name="key"/> the verified external id <paramref name="externalId"/>.
    /// An id has one owner: the store refuses it while another record holds it.</summary>
    /// <exception cref="CloudConflictException">Another account holds the id.</exception>
    /// <exception cref="CloudNotFoundException">The player has no record.</exception>
    public void LinkExternal(string key, string externalId)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentException.ThrowIfNullOrEmpty(externalId);
        documents.Update(Users, key, new Dictionary<string, object?> { [ExternalIdField] = externalId });
    }

    /// <summary>Signs in to the account named <paramref name="name"/> (any letter case) with its PIN's digest, from
    /// <paramref name="address"/>; answers the key and a new token. A PIN kept the old way (the PIN itself, or its
    /// unsalted digest, in the document) is matched as before, then kept as a hash. Failures count towards the lock.</summary>
    /// <exception cref="CloudAuthException">No such account, or a wrong PIN (also whenever the lock holds).</exception>
    public CloudAccount SignIn(string name, string pinDigest, string address)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(pinDigest);
        ArgumentNullException.ThrowIfNull(address);
        var upper = PlayerNames.Upper(name);
        if (signInLock.IsLocked(upper, address))
            throw new CloudAuthException(CloudAuthRefusal.WrongPin);
        var found = name.Length == 0 || pinDigest.Length > MaxDigestLength ? null : documents.Query(new QuerySpec(Users,
            [new QueryFilter("uNm", FilterOperator.EqualTo, upper)], [], 1)).FirstOrDefault();
        if (found is null)
        {
            signInLock.Failed(upper, address);
            throw new CloudAuthException(CloudAuthRefusal.NoAccount);
        }
        var key = found.Id;
        var stored = documents.Get(PinCollection, key);
        var matches = stored is not null ? hasher.Matches(stored, pinDigest) : MatchesLegacy(found.Fields, pinDigest);
        if (!matches)
        {
            signInLock.Failed(upper, address);
            throw new CloudAuthException(CloudAuthRefusal.WrongPin);
        }
        if (stored is null || hasher.IsOutdated(stored))
        {
            var writes = new List<DocumentWrite> { DocumentWrite.Of(PinCollection, key, DocumentWriteKind.Set, hasher.Hash(pinDigest)) };
            if (found.Fields.ContainsKey("pin"))
                writes.Add(DocumentWrite.Of(Users, key, DocumentWriteKind.Update, new Dictionary<string, object?> { ["pin"] = FieldValue.Delete }));
            documents.Commit(writes);
        }
        return new CloudAccount(key, Tokens.Issue(key));
    }

    /// <summary>Forgets counts of failed sign-ins that no longer lock anything; answers how many went.</summary>
    public int ForgetOldSignInFailures() => signInLock.ForgetOld();

    /// <summary>The player key of a valid token, renewing its 30 days; null for an unknown, revoked or expired one.</summary>
    public string? Resume(string? token) => Tokens.Renew(token);

    /// <summary>Ends a session for good: its token is revoked.</summary>
    public void EndSession(string token) => Tokens.Revoke(token);

    /// <summary>
    /// Applies <paramref name="writes"/> in one transaction, with every "Users" write held to the account rules: a
    /// "nm" must pass the name rules ("DELETEUSER" only in an update that marks the account for deletion), "uNm" is
    /// always the upper-case "nm" and never taken from the write, a "pin" becomes the account's new PIN hash and is
    /// not stored in the document, and deleting a document also drops the account's PIN hash and every token.
    /// </summary>
    /// <exception cref="CloudAuthException">A name is not allowed or taken.</exception>
    public void Commit(IReadOnlyList<DocumentWrite> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        var expanded = new List<DocumentWrite>(writes.Count);
        foreach (var write in writes)
            expanded.AddRange(write.Collection == Users ? PrepareRecordWrite(write) : [write]);
        try
        {
            documents.Commit(expanded);
        }
        catch (CloudConflictException e) when (e.Field == "uNm")
        {
            throw new CloudAuthException(CloudAuthRefusal.NameTaken);
        }
    }

    private IEnumerable<DocumentWrite> PrepareRecordWrite(DocumentWrite write)
    {
        if (write.Kind == DocumentWriteKind.Delete)
        {
            yield return write;
            yield return DocumentWrite.Of(PinCollection, write.Id, DocumentWriteKind.Delete, null);
            foreach (var revoke in Tokens.RevocationWrites(write.Id))
                yield return revoke;
            yield break;
        }
        var fields = new Dictionary<string, object?>(write.Fields!, StringComparer.Ordinal);
        var markedForDeletion = fields.GetValueOrDefault("nm") as string == PlayerNames.DeletionMark;
        fields.Remove("uNm");
        if (fields.TryGetValue("nm", out var nm))
        {
            if (nm is not string name)
                throw new CloudAuthException(CloudAuthRefusal.NameNotAllowed);
            if (markedForDeletion ? write.Kind != DocumentWriteKind.Update : PlayerNames.Check(name) is not null)
                throw new CloudAuthException(CloudAuthRefusal.NameNotAllowed);
            fields["uNm"] = PlayerNames.Upper(name);
        }
        DocumentWrite? pin = null;
        if (fields.Remove("pin", out var digest) && digest is string { Length: > 0 } text)
        {
            CheckDigest(text);
            pin = DocumentWrite.Of(PinCollection, write.Id, DocumentWriteKind.Set, hasher.Hash(text));
        }
        yield return write with { Fields = fields };
        if (pin is not null)
            yield return pin;
    }

    // The old documents kept the PIN itself (4 or 6 characters) or its unsalted digest in "pin".
    private static bool MatchesLegacy(IReadOnlyDictionary<string, object?> record, string pinDigest)
    {
        if (record.GetValueOrDefault("pin") is not string { Length: > 0 } stored)
            return false;
        var expected = stored.Length is 4 or 6 ? PinDigest.Of(stored) : stored;
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(expected), Encoding.UTF8.GetBytes(pinDigest));
    }

    private static void CheckNewRecord(string name, string sort, double zoom)
    {
        if (PlayerNames.Check(name) is not null)
            throw new CloudAuthException(CloudAuthRefusal.NameNotAllowed);
        if (sort is not { Length: 4 } || sort.Order().SequenceEqual("CDHS") is false)
            throw new ArgumentException("The suit order is four letters, each of S, H, C and D once.", nameof(sort));
        if (!double.IsFinite(zoom) || zoom is <= 0 or > 100)
            throw new ArgumentException("The zoom is a number above 0 and at most 100.", nameof(zoom));
    }

    private static Dictionary<string, object?> NewRecord(string name, string sort, double zoom, string? externalId) => new()
    {
        ["nm"] = name,
        ["uNm"] = PlayerNames.Upper(name),
        ["sort"] = sort,
        [ExternalIdField] = externalId,
        ["iZoom"] = zoom,
        ["ts"] = FieldValue.ServerTimestamp,
        ["luTS"] = FieldValue.ServerTimestamp,
    };

    private CloudAccount Create(string key, Dictionary<string, object?> record, params DocumentWrite[] alongside)
    {
        try
        {
            documents.Commit([DocumentWrite.Of(Users, key, DocumentWriteKind.Create, record), .. alongside]);
        }
        catch (CloudConflictException e) when (e.Field == "uNm")
        {
            throw new CloudAuthException(CloudAuthRefusal.NameTaken);
        }
        return new CloudAccount(key, Tokens.Issue(key));
    }

    private bool IsFreeKey(string? key) =>
        key is { Length: <= 64 } && CloudPaths.IsDocumentId(key) && documents.Get(Users, key) is null && documents.Get(PinCollection, key) is null;

    private static void CheckDigest(string? digest)
    {
        if (string.IsNullOrEmpty(digest) || digest.Length > MaxDigestLength)
            throw new ArgumentException($"A PIN digest is a text of 1 to {MaxDigestLength} characters.", nameof(digest));
    }
}
