using Cardroom.Online.Rig;
using Cardroom.Online.Tests.Rig;

namespace Cardroom.Online.Tests;

/// <summary>Five whole apps on the real server: four play a private first-game game, the fifth asks to watch it.</summary>
public sealed class SpectatorsOnlineTests
{
    private static readonly string[] Four = ["Ann", "Bob", "Cid", "Dee"];
    private const string Declined = "Your request to join was declined by Ann";

    // Everyone in the first game's lobby; Ann's room with the others seated, made private and started; the four
    // tables open. Returns the started game's name.
    private static string PrivateGameAtTables(OnlineRig rig)
    {
        rig.ComeHome();
        foreach (var app in rig.Apps)
            app.Call(nameof(AppInstance.EnterLobby), "Dorvel");
        rig.RunUntil(() => rig.Apps.All(a => a.Call<string[]>(nameof(AppInstance.UsersIn), "The Lobby").Length == rig.Apps.Count), "everyone in the lobby");
        // The remote configuration offers private games to everyone: a room screen where it does not turns the option off.
        foreach (var app in rig.Apps)
            app.Call(nameof(AppInstance.OfferPrivateGames));
        rig.SeatFromLobby("dorvel", Four);
        var ann = rig["Ann"];
        rig.RunUntil(() => ann.Call<bool>(nameof(AppInstance.PrivateOptionShown)), "the private-game option offered");
        ann.Call(nameof(AppInstance.MakeGamePrivate));
        rig.RunFor(300);
        ann.Call(nameof(AppInstance.PressStart));
        rig.RunUntil(() => Four.Select((p, i) => rig[p].Call<int>(nameof(AppInstance.TableSeat)) == i + 1).All(x => x), "the four tables at seats 1 to 4", maxVirtualMs: 20_000);
        rig.RunUntil(() => Four.All(p => rig[p].Call<string[]>(nameof(AppInstance.SeatBoxNames)).Order().SequenceEqual(Four)), "every box named", maxVirtualMs: 30_000);
        rig.SetFrameLength(100);
        var rooms = ann.Call<string[]>(nameof(AppInstance.JoinedRooms));
        return rooms.FirstOrDefault(r => r.StartsWith("__P_Anns Room - ", StringComparison.Ordinal))
            ?? throw new Xunit.Sdk.XunitException("No private game among Ann's rooms: " + string.Join(", ", rooms));
    }

    private static void Play(OnlineRig rig)
    {
        foreach (var p in Four)
            rig[p].Call<bool>(nameof(AppInstance.Act));
    }

    // Sam opens the spectate list and taps the game's row; <paramref name="alsoEachStep"/> runs at every step from the tap on.
    private static void AskToWatch(OnlineRig rig, string game, Action? alsoEachStep = null)
    {
        var sam = rig["Sam"];
        rig.RunUntil(() => sam.Call<string>(nameof(AppInstance.Toast)) == "", "Sam's last toast gone", eachStep: () => Play(rig));
        sam.Call(nameof(AppInstance.OpenSpectateList));
        rig.RunUntil(() => sam.Call<string[]>(nameof(AppInstance.SpectateRows)).Contains(game), "the game in Sam's spectate list", eachStep: () => Play(rig));
        alsoEachStep?.Invoke();
        sam.Call(nameof(AppInstance.TapSpectateRow), game);
        rig.RunUntil(() => sam.Call<bool>(nameof(AppInstance.JoinWaitShown)), "Sam waiting for an answer", eachStep: () =>
        {
            alsoEachStep?.Invoke();
            Play(rig);
        });
    }

    private static string[] Heard(OnlineRig rig, string player) => rig[player].Call<string[]>(nameof(AppInstance.PublicMessagesHeard));

    private static void Explained(OnlineRig rig, Action run)
    {
        try
        {
            run();
        }
        catch (Xunit.Sdk.XunitException e)
        {
            var apps = rig.Apps.Select(a => $"{a.Player} at {a.Call<string>(nameof(AppInstance.Status))} on {a.Call<string>(nameof(AppInstance.CurrentPanel))}: "
                + string.Join(" / ", a.Call<string[]>(nameof(AppInstance.Log)).TakeLast(a.Player == "Sam" ? 40 : 6)));
            throw new Xunit.Sdk.XunitException(e.Message + "\napps:\n" + string.Join("\n", apps) + "\n" + e.StackTrace);
        }
    }

    [Fact]
    public async Task A_spectator_of_a_private_game_is_refused_by_silence_and_by_the_server_then_watches_one_seat_is_muted_and_kicked_for_good()
    {
        await using var rig = await OnlineRig.StartAsync([.. Four, "Sam"]);
        // Cid's table chat is blocked before he logs in.
        rig.Server!.Cloud.Documents.Set("Bans", "banCid", new Dictionary<string, object?>
        {
            ["Key"] = "keyCid", ["Type"] = "voice", ["PlayerName"] = "Cid", ["Timer"] = 600L, ["Msg"] = "Chat Blocked: Please be respectful.",
            ["ts"] = Platform.Cloud.FieldValue.ServerTimestamp,
        }, merge: false);
        var (ann, bob, cid, sam) = (rig["Ann"], rig["Bob"], rig["Cid"], rig["Sam"]);
        Explained(rig, () =>
        {
            var game = PrivateGameAtTables(rig);

            // Ann leaves the request unanswered: her own row refuses it after 10 s. While he waits Sam hears neither the
            // game nor its talk.
            AskToWatch(rig, game);
            var asked = rig.ServerClock.CurrentTime;
            rig.RunUntil(() => ann.Call<string[]>(nameof(AppInstance.JoinRequests)).SequenceEqual(["Sam"]), "Sam's request at Ann's table", eachStep: () => Play(rig));
            bob.Call(nameof(AppInstance.SayAtTable), "nobody watches");
            rig.RunUntil(() => sam.Call<string>(nameof(AppInstance.Toast)) == Declined, "Ann's silence refusing Sam", maxVirtualMs: 12_000, eachStep: () => Play(rig));
            // Ann's row counts on her app's clock, which her presses (a frame each) move ahead of the server's.
            Assert.InRange(rig.ServerClock.CurrentTime - asked, 8_500, 11_000);
            Assert.False(sam.Call<bool>(nameof(AppInstance.JoinWaitShown)));
            rig.RunUntil(() => !sam.Call<string[]>(nameof(AppInstance.JoinedRooms)).Contains(game), "Sam out of the game", maxVirtualMs: 2_000, eachStep: () => Play(rig));
            Assert.Empty(ann.Call<string[]>(nameof(AppInstance.JoinRequests)));
            Assert.All(Four, p => Assert.Contains(game + ":Bob:nobody watches", Heard(rig, p)));
            Assert.DoesNotContain(Heard(rig, "Sam"), m => m.StartsWith(game, StringComparison.Ordinal));
            Assert.Equal(0, sam.Call<int>(nameof(AppInstance.StatesHeard)));

            // Ann's network is down when Sam asks: his request never reaches her, and the server refuses it after 30 s.
            AskToWatch(rig, game, () => rig.KeepCut("Ann"));
            asked = rig.ServerClock.CurrentTime;
            rig.RunFor(500, () =>
            {
                rig.KeepCut("Ann");
                Play(rig);
            });
            var annListed = false;
            rig.RunUntil(() => sam.Call<string>(nameof(AppInstance.Toast)) == Declined, "the server refusing Sam", maxVirtualMs: 35_000, eachStep: () =>
            {
                annListed |= ann.Call<string[]>(nameof(AppInstance.JoinRequests)).Length > 0;
                Play(rig);
            });
            Assert.InRange(rig.ServerClock.CurrentTime - asked, 29_000, 31_000);
            Assert.False(annListed);
            Assert.False(sam.Call<bool>(nameof(AppInstance.JoinWaitShown)));
            rig.RunUntil(() => !sam.Call<string[]>(nameof(AppInstance.JoinedRooms)).Contains(game), "Sam out of the game", maxVirtualMs: 2_000, eachStep: () => Play(rig));
            Assert.True(rig.Logged("Ann", "reconnection - Back in Room"));

            // Ann accepts: Sam watches the first seat's cards, and only that seat's; after his tap on Cid's marker, Cid's only.
            AskToWatch(rig, game);
            rig.RunUntil(() => ann.Call<string[]>(nameof(AppInstance.JoinRequests)).SequenceEqual(["Sam"]), "Sam's request at Ann's table", eachStep: () => Play(rig));
            Assert.Equal(0, sam.Call<int>(nameof(AppInstance.StatesHeard)));
            ann.Call(nameof(AppInstance.AnswerJoinRequest), true);
            var seen = new HashSet<string>();
            // The hands Sam holds while a set is played; its end shows every hand left to everyone.
            void Watch()
            {
                Play(rig);
                if (sam.Call<string>(nameof(AppInstance.Status)) is var status && !status.StartsWith("sen:", StringComparison.Ordinal) && !status.StartsWith("gen:", StringComparison.Ordinal))
                    seen.UnionWith(sam.Call<string[]>(nameof(AppInstance.HandsHeld)).Select(h => h[..1]));
            }
            rig.RunUntil(() => sam.Call<bool>(nameof(AppInstance.WatchingTable)) && sam.Call<string[]>(nameof(AppInstance.SeatBoxNames)).Order().SequenceEqual(Four)
                && sam.Call<string[]>(nameof(AppInstance.HandsHeld)).Length > 0, "Sam watching a hand", maxVirtualMs: 20_000, eachStep: () => Play(rig));
            rig.RunFor(3_000, Watch);
            Assert.Equal(["1"], seen);
            sam.Call(nameof(AppInstance.WatchSeatOf), "Cid");
            rig.RunUntil(() => sam.Call<string[]>(nameof(AppInstance.HandsHeld)) is [var h] && h.StartsWith('3'), "Sam watching Cid's hand", eachStep: () => Play(rig));
            seen.Clear();
            rig.RunFor(3_000, Watch);
            Assert.Equal(["3"], seen);
            Assert.Equal((true, true), (ann.Call<bool>(nameof(AppInstance.SpectatorListShown)), ann.Call<bool>(nameof(AppInstance.ManageButtonWorks))));
            Assert.Equal((true, false), (bob.Call<bool>(nameof(AppInstance.SpectatorListShown)), bob.Call<bool>(nameof(AppInstance.ManageButtonWorks))));

            // Sam's line reaches the tables; Cid's, under his ban, and Sam's emoji reach nobody.
            sam.Call(nameof(AppInstance.SendToRoom), "hello from Sam");
            sam.Call(nameof(AppInstance.SendToRoom), ":E:Love");
            cid.Call(nameof(AppInstance.SendToRoom), "words under a ban");
            bob.Call(nameof(AppInstance.SayAtTable), "welcome Sam");
            rig.RunUntil(() => rig.Apps.All(a => a.Call<string[]>(nameof(AppInstance.PublicMessagesHeard)).Contains(game + ":Bob:welcome Sam")), "Bob's line everywhere",
                eachStep: () => Play(rig));
            rig.RunFor(1_000, () => Play(rig));
            Assert.All(Four, p => Assert.Contains("Sam: hello from Sam", rig[p].Call<string>(nameof(AppInstance.TableChat))));
            Assert.All(rig.Apps, a => Assert.DoesNotContain(a.Call<string[]>(nameof(AppInstance.PublicMessagesHeard)),
                m => m.EndsWith(":Sam::E:Love", StringComparison.Ordinal) || m.Contains(":Cid:", StringComparison.Ordinal)));
            Assert.All(Four, p => Assert.Empty(rig[p].Call<string[]>(nameof(AppInstance.EmojisShown))));

            // Bob (seat 2) cannot mute Sam, Ann can: Sam's chat and push-to-talk buttons go, and his lines reach nobody.
            Assert.Equal((true, true), sam.Call<(bool, bool)>(nameof(AppInstance.ChatAndMicShown)));
            bob.Call(nameof(AppInstance.MuteWithoutTheWindow), "Sam");
            rig.RunFor(1_000, () => Play(rig));
            Assert.All(rig.Apps, a => Assert.Equal("", a.Call<string>(nameof(AppInstance.GameRoomVariable), "mutespectator_Sam")));
            ann.Call(nameof(AppInstance.ManageSpectator), "Sam", false);
            rig.RunUntil(() => sam.Call<(bool, bool)>(nameof(AppInstance.ChatAndMicShown)) == (false, false)
                && rig.Apps.All(a => a.Call<string>(nameof(AppInstance.GameRoomVariable), "mutespectator_Sam") == "X"), "Sam muted", eachStep: () => Play(rig));
            sam.Call(nameof(AppInstance.SendToRoom), "muted words");
            bob.Call(nameof(AppInstance.SayAtTable), "quiet now");
            rig.RunUntil(() => Four.All(p => Heard(rig, p).Contains(game + ":Bob:quiet now")), "Bob's second line", eachStep: () => Play(rig));
            rig.RunFor(1_000, () => Play(rig));
            Assert.All(rig.Apps, a => Assert.DoesNotContain(game + ":Sam:muted words", a.Call<string[]>(nameof(AppInstance.PublicMessagesHeard))));

            // Ann kicks Sam: he goes home, and the game refuses him when he comes back.
            ann.Call(nameof(AppInstance.ManageSpectator), "Sam", true);
            rig.RunUntil(() => sam.Call<string>(nameof(AppInstance.CurrentPanel)) == "HomePanel" && !sam.Call<bool>(nameof(AppInstance.IsConnected)), "Sam home and offline",
                eachStep: () => Play(rig));
            // He comes back a while later: past the second within which the server still removes him.
            rig.RunFor(3_000, () => Play(rig));
            sam.Call(nameof(AppInstance.EnterLobby), "Dorvel");
            rig.RunUntil(() => sam.Call<string[]>(nameof(AppInstance.JoinedRooms)).Contains("The Lobby"), "Sam back in the lobby", eachStep: () => Play(rig));
            rig.RunUntil(() => sam.Call<string>(nameof(AppInstance.Toast)) == "", "Sam's toasts gone", eachStep: () => Play(rig));
            sam.Call(nameof(AppInstance.OpenSpectateList));
            rig.RunUntil(() => sam.Call<string[]>(nameof(AppInstance.SpectateRows)).Contains(game), "the game in Sam's spectate list", eachStep: () => Play(rig));
            sam.Call(nameof(AppInstance.TapSpectateRow), game);
            rig.RunUntil(() => sam.Call<string>(nameof(AppInstance.Toast)).EndsWith("You have been blocked from this room", StringComparison.Ordinal), "Sam refused", eachStep: () => Play(rig));
            Assert.DoesNotContain(game, sam.Call<string[]>(nameof(AppInstance.JoinedRooms)));
        });
    }
}
