using Cardroom.Cloud;
using Cardroom.Platform.Cloud;

namespace Cardroom.Server.Accounts;

/// <summary>What the server reads of the player registry ("Users" documents) and of the "Bans".</summary>
public sealed class PlayerRegistry
{
    private readonly CloudBackend backend;

    /// <summary>Reads from the server's store.</summary>
    public PlayerRegistry(CloudBackend backend)
    {
        this.backend = backend ?? throw new ArgumentNullException(nameof(backend));
    }

    /// <summary>The registry name "nm" and administrator level "ADM" of the player <paramref name="key"/>, or null.</summary>
    public (string Name, long AdminLevel)? Find(string key)
    {
        if (!CloudPaths.IsDocumentId(key))
            return null;
        var document = backend.Documents.Get("Users", key);
        if (document?.GetValueOrDefault("nm") is not string name)
            return null;
        return (name, document.GetValueOrDefault("ADM") as long? ?? 0);
    }

    /// <summary>The keys of the players whose registry name "nm" is <paramref name="name"/> (one, unless the registry holds a duplicate).</summary>
    public IReadOnlyList<string> KeysNamed(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var query = new QuerySpec("Users", [new QueryFilter("nm", FilterOperator.EqualTo, name)], [], 2);
        return backend.Documents.Query(query).Select(d => d.Id).ToList();
    }

    /// <summary>Sets the administrator level of the player <paramref name="key"/>; false when there is no such player.</summary>
    public bool SetAdminLevel(string key, long level)
    {
        if (Find(key) is null)
            return false;
        backend.Documents.Update("Users", key, new Dictionary<string, object?> { ["ADM"] = level });
        return true;
    }

    /// <summary>Whether a ban of <paramref name="type"/> ("login" or "voice") is on the player <paramref name="key"/>.</summary>
    public bool IsBanned(string key, string type)
    {
        var query = new QuerySpec("Bans", [new QueryFilter("Key", FilterOperator.EqualTo, key)], [], null);
        return backend.Documents.Query(query).Any(d => d.Fields.GetValueOrDefault("Type") as string == type);
    }
}
