/*
 * Checks whose invitation reaches an app: Bob, who has joined Ann's room, and Eve, who has not,
 * both send Dee the same text naming that room. Ann, Bob and Dee are whole apps driven through the
 * rig, while Eve is a client the test dispatches itself. Eve sends first and Dee's journal is
 * checked before Bob sends, so a private message found there can't be his.
 */
using Cardroom.Online.Rig;
using Cardroom.Online.Tests.Rig;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;

namespace Cardroom.Online.Tests;

/// <summary>Invitations between whole apps through the real server's relay.</summary>
public sealed class InvitationTests
{
    [Fact]
    public async Task An_invitation_reaches_the_invited_app_from_a_player_of_the_room_and_never_from_anyone_else()
    {
        await using var rig = await OnlineRig.StartAsync("Ann", "Bob", "Dee");
        rig.LogIn("Ann", "Bob", "Dee");
        rig["Ann"].Call(nameof(AppInstance.CreateRoom));
        rig.RunUntil(() => rig["Ann"].Call<int>(nameof(AppInstance.RoomId), "Anns Room") > 0, "Ann's room listed");
        var room = rig["Ann"].Call<int>(nameof(AppInstance.RoomId), "Anns Room");
        rig["Ann"].Call(nameof(AppInstance.JoinRoom), room);
        rig["Bob"].Call(nameof(AppInstance.JoinRoom), room);
        rig.RunUntil(() => rig["Bob"].Call<string[]>(nameof(AppInstance.JoinedRooms)).Contains("Anns Room"), "Bob in Ann's room");

        // Eve is a bare client, in the lobby only, naming Ann's room as if it were hers.
        rig.Server!.Cloud.Documents.Set("Users", "keyEve", new Dictionary<string, object?> { ["nm"] = "Eve", ["uNm"] = "EVE", ["ADM"] = 0L }, merge: false);
        var token = rig.Server.Tokens.Issue("keyEve");
        var eve = new GameServerClient(new GameServerClientOptions { Clock = new ManualClock(), Token = () => token });
        eve.Connect("127.0.0.1", rig.Server.GameUri.Port, "Dorvel");
        // Eve's client is not one of the rig's apps, so the condition dispatches her events before
        // it reads her state.
        rig.RunUntil(() => { eve.Dispatch(); return eve.IsConnected; }, "Eve connected");
        eve.Login("Eve", "", "Dorvel");
        rig.RunUntil(() => { eve.Dispatch(); return eve.MySelf is not null; }, "Eve logged in");
        var invitation = "*|*Invite:" + room;
        // The text claims Bob as sender over Eve's connection, so a relay that went by the from
        // field would deliver it and fail the check below.
        eve.SendExtensionRequest("PMSG", new PaktObject().PutText("from", "Bob").PutText("to", "Dee").PutText("msg", invitation), null);
        rig.RunFor(1_500, () => eve.Dispatch());

        Assert.DoesNotContain(rig["Dee"].Call<string[]>(nameof(AppInstance.Journal)), e => e.StartsWith("privateMessage:", StringComparison.Ordinal));

        rig["Bob"].Call(nameof(AppInstance.SendPrivateText), "Dee", invitation);
        rig.RunUntil(() => rig.Has("Dee", "privateMessage:Bob:" + invitation), "Bob's invitation");
        eve.Disconnect();
    }
}
