using Cardroom.App.Config;
using Cardroom.Platform.Cloud;

namespace Cardroom.App.Accounts;

/// <summary>The player's friend list (node "F"), the link of an external id to the player's record, and the bid
/// statistics of won sets (node "AI").</summary>
public sealed partial class CirrusMgr
{
    /// <summary>Marks (<paramref name="makeFriend"/>) or unmarks the player named <paramref name="user"/> (any letter
    /// case) as the own player's friend. Nobody waits; a look-up that fails reaches the log and writes nothing.</summary>
    public void friendStatusChanged(string user, bool makeFriend) => Host.Observe(FriendStatusChangedAsync(user, makeFriend));

    /// <summary>Whether one of the own player's friends has the name <paramref name="playerName"/> exactly (letter case
    /// included). Every friend's record is read, one after the other. A failed read fails the task.</summary>
    public async Task<bool> isFriend(string playerName)
    {
        var registry = GetComponentInParent<RegistryMgr>();
        var own = OwnKey();
        // Without an own key there is no list to read (and "F" itself is every player's list).
        if (own.Length == 0 || registry is null || friendsRef is not { } friends)
            return false;
        var node = await friends.Child(own).GetValueAsync();
        var answer = false;
        if (node is IReadOnlyDictionary<string, object?> children)
        {
            foreach (var friendKey in children.Keys)
            {
                var record = await registry.GetRegistryDocumentForPlyerByKey(friendKey, true);
                if (record is not null && string.Equals(record.nm, playerName, StringComparison.Ordinal))
                    answer = true;
            }
        }
        return answer;
    }

    /// <summary>Records the local player's <paramref name="bid"/> in a won set under "AI/<paramref name="type"/>/hand
    /// seat", while the configuration asks for statistics; nobody waits. A hand text that cannot be a tree path is
    /// logged and not written.</summary>
    public void AI_RecordHand(string type, string hand, int turnIndex, int bid)
    {
        if (aiRef is not { } ai || !ConfigMgr.instance.enableAIBidStats)
            return;
        var leaf = hand + turnIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!CloudPaths.IsTreeSegment(type) || !CloudPaths.IsTreeSegment(leaf))
        {
            Host.Log.Error($"Bid statistic not recorded: \"{type}/{leaf}\" is not a tree path");
            return;
        }
        Host.Observe(ai.Child(type).Child(leaf).SetValueAsync((long)bid));
    }

    /// <summary>Links the external id <paramref name="FBid"/> to the stored player's record, without waiting. Only the id
    /// the cloud verified in this session is taken, and only while no other account holds it; a refusal is logged.</summary>
    public void updateFBid(string FBid)
    {
        var own = OwnKey();
        if (own.Length == 0 || string.IsNullOrEmpty(FBid) || auth is not { } cloudAuth)
            return;
        Host.Observe(LinkAsync(cloudAuth, FBid));
    }

    private async Task LinkAsync(ICloudAuth cloudAuth, string FBid)
    {
        try
        {
            await cloudAuth.LinkExternalIdAsync(FBid);
        }
        catch (Exception e) when (e is CloudConflictException or CloudRefusedException or CloudUnavailableException or CloudNotFoundException)
        {
            Host.Log.Warning("updateFBid: the link was refused: " + (e is CloudConflictException ? "another account holds the id" : e.Message));
        }
    }

    private async Task FriendStatusChangedAsync(string user, bool makeFriend)
    {
        var own = OwnKey();
        if (string.IsNullOrEmpty(user) || own.Length == 0)
            return;
        if (GetComponentInParent<RegistryMgr>() is not { } registry)
            return;
        var record = await registry.GetRegistryDocumentForPlyerByName(user, true);
        if (record?.key is not { Length: > 0 } friendKey || friendsRef is not { } friends)
            return;
        var entry = friends.Child(own).Child(friendKey);
        Host.Observe(makeFriend ? entry.SetValueAsync("T") : entry.RemoveValueAsync());
    }

    private string OwnKey() => Settings?.GetString(PREFKEY_PLAYERID, "") ?? "";
}
