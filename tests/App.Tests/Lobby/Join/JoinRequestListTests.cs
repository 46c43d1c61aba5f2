/*
 * Follows requests to watch Ann's private game from two spectators, Sue and Tom, through the list
 * on her table. Ask brings a spectator in and sends the request, and the returned Asker records
 * the replies that client hears. The test then runs the clock to let the first request expire and
 * accepts the second by hand. A spectator's client must dispatch before its replies can be read.
 */
using System.Numerics;
using Cardroom.App.Common;
using Cardroom.App.Lobby.Join;
using Cardroom.App.Table;
using Cardroom.App.Tests.Table;
using Cardroom.Platform.Net;
using Cardroom.Platform.UI;

namespace Cardroom.App.Tests.Lobby.Join;

public sealed class JoinRequestListTests
{
    private sealed record Asker(IGameServerClient Client, List<string> Heard);

    // A spectator enters Ann's started private game and asks her to let him watch.
    private static Asker Ask(OnlineTable t, string name)
    {
        var client = t.Net.Other(name, joinLobby: false);
        var heard = new List<string>();
        // Replies are noted with the sender's name in front and moderator messages with "*", so a
        // test can tell who answered.
        client.AddEventListener(GameServerEventKind.PrivateMessage, e => heard.Add(e.Sender?.Name + ":" + e.Message));
        client.AddEventListener(GameServerEventKind.ModeratorMessage, e => heard.Add("*:" + e.Message));
        client.JoinRoom(t.Room.Id, asSpectator: true, roomToLeave: -1);
        client.Dispatch();
        var ann = t.Net.Server.UserId("Ann");
        client.SendPrivateMessage(JoinReplies.Request + ":" + name, ann, new PaktObject().PutInt("rcp", ann));
        client.Dispatch();
        return new Asker(client, heard);
    }

    /// <summary>
    /// A row without a handler gives NaN, which lies in no range and equals no expected value, so
    /// the assertion fails instead of passing by chance.
    /// </summary>
    private static float Slider(OnlineTable t, int row) =>
        t.Net.App.Ui.Find(t.Panel + "/joinRequestList/Content").Children[row].GetComponent<JoinRequestHandler>() is { } handler
            ? Utilities.getCanvasComponent<Slider>(handler.GameObject, JoinRequestHandler.Names.Slider)!.Value : float.NaN;

    [Fact]
    public void Requests_queue_at_the_top_right_the_first_counts_down_alone_and_silence_refuses_it_before_the_next_starts()
    {
        using var t = new OnlineTable().Start(privateGame: true);
        t.PlayUntil(() => t.Screen.pickHand is not null && !t.Player.AnimationsPending);
        var sue = Ask(t, "Sue");
        var tom = Ask(t, "Tom");
        t.Frames(2);

        var list = t.Net.App.Ui.Find(t.Panel + "/joinRequestList");
        // Anchor and pivot are both (1, 1), the top right corner, so the negative offsets move the
        // list inwards.
        Assert.Equal(Vector2.One, list.Rect!.AnchorMin);
        Assert.Equal(Vector2.One, list.Rect.Pivot);
        Assert.Equal(new Vector2(-164, -258), list.Rect.AnchoredPosition);
        Assert.Equal(new Vector3(1.2f), list.Transform.LocalScale);
        Assert.Equal(["Sue", "Tom"], list.Find("Content")!.Children.Select(r => Utilities.inst!.getTextForChildUnderCmp(r, JoinRequestHandler.Names.PlayerName)));

        t.Net.App.Ui.RunFor(5000);
        // Five seconds are half of the ten a request gets. Tom's slider is still full because his
        // time has not begun.
        Assert.InRange(Slider(t, 0), 0.45f, 0.55f);
        Assert.Equal(1f, Slider(t, 1));

        // Now 10.2 s have passed: Sue's request is refused, and Tom's has run for about 0.2 s,
        // leaving its slider near 0.98.
        t.Net.App.Ui.RunFor(5200);
        sue.Client.Dispatch();
        Assert.Equal(["Ann:" + JoinReplies.Rejected], sue.Heard);
        Assert.Single(list.Find("Content")!.Children);
        Assert.InRange(Slider(t, 0), 0.9f, 1f);

        // Tom's row is the only one left, so the path can mean no other.
        t.Net.App.Ui.Click(t.Panel + "/joinRequestList/Content/JoinRequestRow/" + JoinRequestHandler.Names.Accept);
        t.Frames(2);
        tom.Client.Dispatch();
        Assert.Equal(["Ann:" + JoinReplies.Accepted], tom.Heard);
        Assert.Empty(list.Find("Content")!.Children);
    }
}
