using System.Security.Cryptography;
using Cardroom.Platform.Cloud;

namespace Cardroom.Cloud.Accounts;

/// <summary>
/// The players' tokens: issued for a player key at registration and sign-in, valid for 30 days from their last
/// use, renewed at every cloud sign-in and game-server login, revoked at logout and account deletion. Only a
/// token's SHA-256 hash is stored, in a collection of the backend's own that no client reaches; the token itself
/// is given out once and never logged.
/// </summary>
public sealed class TokenService
{
    /// <summary>How long a token stays valid after its last use.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromDays(30);

    /// <summary>A use this soon after the recorded one is not written down: a server's players all logging in again at
    /// once (after a network cut) would otherwise each wait for a write to disk, for a renewal that changes nothing
    /// worth keeping against thirty days.</summary>
    public static readonly TimeSpan RenewalStep = TimeSpan.FromHours(1);

    internal const string Collection = "ServerTokens";
    private const string KeyField = "key";
    private const string UsedField = "used";
    private readonly CloudBackend backend;

    /// <summary>Creates the service over the server's store.</summary>
    public TokenService(CloudBackend backend)
    {
        this.backend = backend ?? throw new ArgumentNullException(nameof(backend));
    }

    /// <summary>A new token for the player <paramref name="key"/>, last used at <paramref name="lastUse"/> (now by default).</summary>
    public string Issue(string key, DateTimeOffset? lastUse = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        backend.Documents.Set(Collection, Hash(token), new Dictionary<string, object?>
        {
            [KeyField] = key,
            [UsedField] = (lastUse ?? backend.Now).ToUnixTimeMilliseconds(),
        }, merge: false);
        return token;
    }

    /// <summary>The player key of a valid token, or null for an unknown, revoked or expired one.</summary>
    public string? Verify(string? token) => Check(token, out _);

    /// <summary>Verifies the token and restarts its 30 days (from a use within <see cref="RenewalStep"/> of the last
    /// one recorded, the days run from that one); the player key, or null.</summary>
    public string? Renew(string? token)
    {
        if (Check(token, out var used) is not { } key)
            return null;
        if (backend.Now - used >= RenewalStep)
            backend.Documents.Update(Collection, Hash(token!), new Dictionary<string, object?> { [UsedField] = backend.Now.ToUnixTimeMilliseconds() });
        return key;
    }

    private string? Check(string? token, out DateTimeOffset lastUse)
    {
        lastUse = default;
        if (string.IsNullOrEmpty(token) || token.Length > 100)
            return null;
        var id = Hash(token);
        var document = backend.Documents.Get(Collection, id);
        if (document?.GetValueOrDefault(KeyField) is not string key || document.GetValueOrDefault(UsedField) is not long used)
            return null;
        lastUse = DateTimeOffset.FromUnixTimeMilliseconds(used);
        if (backend.Now - lastUse > Lifetime)
        {
            backend.Documents.Delete(Collection, id);
            return null;
        }
        return key;
    }

    /// <summary>Revokes one token (logout).</summary>
    public void Revoke(string token)
    {
        ArgumentNullException.ThrowIfNull(token);
        backend.Documents.Delete(Collection, Hash(token));
    }

    /// <summary>Revokes every token of the player <paramref name="key"/> (account deletion).</summary>
    public void RevokeAll(string key) => backend.Documents.Commit(RevocationWrites(key));

    /// <summary>The deletes that revoke every token of the player <paramref name="key"/>, to commit with other writes.</summary>
    public IReadOnlyList<DocumentWrite> RevocationWrites(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var query = new QuerySpec(Collection, [new QueryFilter(KeyField, FilterOperator.EqualTo, key)], [], null);
        return backend.Documents.Query(query).Select(d => DocumentWrite.Of(Collection, d.Id, DocumentWriteKind.Delete, null)).ToList();
    }

    private static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token)));
}
