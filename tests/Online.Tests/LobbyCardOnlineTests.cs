/*
 * Follows one invitation out of a room and the answer back into it, with four apps that start in
 * the lobby. Ann makes the room, Bob enters it from its row and takes seat 2, he invites Dee, and
 * her yes must bring her to the room's screen. An app sees another's step some frames later,
 * through the server, so the test waits for that state before it goes on.
 */
using Cardroom.Online.Rig;
using Cardroom.Online.Tests.Rig;

namespace Cardroom.Online.Tests;

/// <summary>Invitations between whole apps in the lobby of the real server.</summary>
public sealed class LobbyCardOnlineTests
{
    private static readonly string[] Four = ["Ann", "Bob", "Cid", "Dee"];

    [Fact]
    public async Task An_invitation_from_a_room_brings_its_yes_into_the_room()
    {
        await using var rig = await OnlineRig.StartAsync(Four);
        rig.ComeHome();
        foreach (var p in Four)
            rig[p].Call(nameof(AppInstance.EnterLobby), "Dorvel");
        rig.RunUntil(() => Four.All(p => rig[p].Call<string[]>(nameof(AppInstance.UsersIn), "The Lobby").Length == 4), "all four in the lobby");
        var (ann, bob, dee) = (rig["Ann"], rig["Bob"], rig["Dee"]);

        ann.Call(nameof(AppInstance.CreateRoomFromLobby));
        // Matching the start of the row is enough here, whatever count and creator follow the
        // name.
        rig.RunUntil(() => bob.Call<string[]>(nameof(AppInstance.LobbyRooms)).Any(r => r.StartsWith("Anns Room|", StringComparison.Ordinal)), "Ann's room in Bob's lobby");
        bob.Call(nameof(AppInstance.TapRoomRow), "Anns Room");
        rig.RunUntil(() => bob.Call<string>(nameof(AppInstance.RoomScreenRoom)) == "Anns Room", "Bob in Ann's room");
        bob.Call(nameof(AppInstance.SitOnRoomScreen), 2);
        // What the invite button of Dee's card in Bob's lobby raises.
        bob.Call(nameof(AppInstance.InviteThroughLobby), "Dee");

        rig.RunUntil(() => dee.Call<string>(nameof(AppInstance.InvitePopup)) == "You have been invited to Anns Room, would you like to join?", "the invitation at Dee's", maxVirtualMs: 15_000);
        dee.Call(nameof(AppInstance.AcceptInvite));
        rig.RunUntil(() => dee.Call<string>(nameof(AppInstance.RoomScreenRoom)) == "Anns Room", "Dee in Ann's room");
        // Dee's own screen could be ahead of the server; her name in Ann's user list shows that
        // the join was passed on.
        rig.RunUntil(() => ann.Call<string[]>(nameof(AppInstance.UsersIn), "Anns Room").Contains("Dee"), "Dee among the room's users at Ann's");
    }
}
