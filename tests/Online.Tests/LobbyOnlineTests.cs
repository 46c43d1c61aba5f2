/*
 * Checks that what one app does in the lobby shows in the others. Ann makes a room, Bob enters it
 * from his list, and Cid, who took no part, must see the new count; then a line from Cid has to
 * reach all four chats. The order matters, as Bob can tap the row only once it is listed.
 */
using Cardroom.Online.Rig;
using Cardroom.Online.Tests.Rig;

namespace Cardroom.Online.Tests;

/// <summary>The lobby of whole apps against the real server.</summary>
public sealed class LobbyOnlineTests
{
    private static readonly string[] Four = ["Ann", "Bob", "Cid", "Dee"];

    [Fact]
    public async Task A_room_made_in_one_lobby_shows_in_another_with_its_count_and_creator_and_a_lobby_line_reaches_every_lobby_once()
    {
        await using var rig = await OnlineRig.StartAsync(Four);
        rig.ComeHome();
        foreach (var p in Four)
            rig[p].Call(nameof(AppInstance.EnterLobby), "Dorvel");
        rig.RunUntil(() => Four.All(p => rig[p].Call<string[]>(nameof(AppInstance.UsersIn), "The Lobby").Length == 4), "all four in the lobby");

        rig["Ann"].Call(nameof(AppInstance.CreateRoomFromLobby));
        rig.RunUntil(() => rig["Ann"].Call<string>(nameof(AppInstance.RoomScreenRoom)) == "Anns Room", "Ann in her room as its organizer");
        // The whole row is compared, so the count must read 1/4 now and 2/4 after Bob has joined.
        rig.RunUntil(() => rig["Bob"].Call<string[]>(nameof(AppInstance.LobbyRooms)).Contains("Anns Room|1/4|Ann"), "Ann's room in Bob's lobby");

        rig["Bob"].Call(nameof(AppInstance.TapRoomRow), "Anns Room");
        rig.RunUntil(() => rig["Bob"].Call<string>(nameof(AppInstance.RoomScreenRoom)) == "Anns Room", "Bob in Ann's room");
        rig.RunUntil(() => rig["Cid"].Call<string[]>(nameof(AppInstance.LobbyRooms)).Contains("Anns Room|2/4|Ann"), "the count in Cid's lobby");

        rig["Cid"].Call(nameof(AppInstance.SayInLobby), "hi <b>all</b>");
        var line = "Cid: hi <b>all</b>";
        rig.RunUntil(() => Four.All(p => rig[p].Call<string>(nameof(AppInstance.LobbyChat)).Contains(line, StringComparison.Ordinal)), "Cid's line everywhere");
        // A second copy could come late, so another second passes before the chats are compared.
        rig.RunFor(1_000);
        foreach (var p in Four)
        {
            var chat = rig[p].Call<string>(nameof(AppInstance.LobbyChat));
            // Exact equality rules out a repeated line, puts the new line above Welcome and keeps
            // the angle brackets as typed.
            Assert.Equal(line + "\nWelcome", chat);
        }
    }
}
