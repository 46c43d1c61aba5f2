using Cardroom.App.Common;
using Cardroom.App.Multiplayer;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Lobby.Join;

/// <summary>
/// The organizer's list of join requests on the Dorvel table: one <see cref="JoinRequestHandler"/> row per request
/// in arrival order, of which only the first active one counts down; the others wait with their sliders full. Made
/// at the first request, it lives until the app ends.
/// </summary>
public sealed class PlayerJoingNotificationMgr : Component
{
    /// <summary>The template of one row (a detached object).</summary>
    public GameObject? rowTemplate;

    /// <summary>The parent of the rows.</summary>
    public GameObject? content;

    /// <inheritdoc />
    protected override void OnCloned(CloneMap map) => content = map.Map(content);

    /// <inheritdoc />
    protected override void Start() => NetfortMgr.privateMessage += receivedPrivateMessage;

    /// <inheritdoc />
    protected override void OnDestroy() => NetfortMgr.privateMessage -= receivedPrivateMessage;

    /// <inheritdoc />
    protected override void Update()
    {
        if (content is null)
            return;
        foreach (var row in content.Children)
        {
            if (row.IsDestroyPending || !row.ActiveSelf || row.GetComponent<JoinRequestHandler>() is not { Enabled: true, IsAnswered: false } handler)
                continue;
            handler.CustomUpdate();
            return;
        }
    }

    /// <summary>Lists the request of <paramref name="name"/> with the whole time to answer.</summary>
    public void addRequest(string name)
    {
        Host.Log.Log("You are organizer, you recieved a request to join private room from : " + name);
        if (rowTemplate is null || content is null)
            return;
        var row = rowTemplate.Instantiate(content);
        row.GetComponent<JoinRequestHandler>()?.setUser(null, name);
        row.SetActive(true);
    }

    /// <summary>A reply to a request of this app's own: a toast says which.</summary>
    public void receivedPrivateMessage(User? user, string senderName, string message)
    {
        if (message is null)
            return;
        if (message.StartsWith(JoinReplies.Accepted, StringComparison.Ordinal))
            Utilities.inst?.showPopupsMsg("Accapted", Utilities.ToastMs);
        else if (message.StartsWith(JoinReplies.Rejected, StringComparison.Ordinal))
            Utilities.inst?.showPopupsMsg("Rejected", Utilities.ToastMs);
    }
}
