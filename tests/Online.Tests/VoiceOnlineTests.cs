using Cardroom.Online.Rig;
using Cardroom.Online.Tests.Rig;

namespace Cardroom.Online.Tests;

/// <summary>Two whole apps that talk, each with a WAV file as its microphone, through the real server's voice relay.</summary>
public sealed class VoiceOnlineTests
{
    [Fact]
    public async Task Two_apps_at_one_room_s_table_hear_each_other_with_push_to_talk_and_see_who_speaks()
    {
        await using var rig = await OnlineRig.StartTalkingAsync(new Dictionary<string, double> { ["Ann"] = 440, ["Bob"] = 660 });
        var (ann, bob) = (rig["Ann"], rig["Bob"]);
        var both = new[] { ann, bob };
        bool All(string method) => both.All(a => a.Call<bool>(method));

        rig.RunUntil(() => All(nameof(AppInstance.HomeWithRecord)), "both home with their records", maxVirtualMs: 20_000);
        foreach (var app in both)
            app.Call(nameof(AppInstance.GoOnlineFromHome));
        rig.RunUntil(() => All(nameof(AppInstance.VoiceLoggedIn)) && both.All(a => a.Call<string[]>(nameof(AppInstance.JoinedRooms)).Contains("The Lobby")),
            "both logged in to voice and in the lobby", maxVirtualMs: 20_000);

        // Ann's room from her lobby, Bob in it from his: the lobby joins each to the room's voice channel.
        ann.Call(nameof(AppInstance.OfferComputerSeats));
        ann.Call(nameof(AppInstance.CreateRoomFromLobby));
        // The room is listed before its organizer is in it; Bob, as a person would, taps it once Ann is there.
        rig.RunUntil(() => ann.Call<string>(nameof(AppInstance.RoomScreenRoom)) == "Anns Room", "Ann in her room");
        rig.RunUntil(() => bob.Call<string[]>(nameof(AppInstance.LobbyRooms)).Any(r => r.StartsWith("Anns Room|", StringComparison.Ordinal)), "Ann's room listed");
        var channel = "room" + ann.Call<int>(nameof(AppInstance.RoomId), "Anns Room");
        bob.Call(nameof(AppInstance.TapRoomRow), "Anns Room");
        rig.RunUntil(() => both.All(a => a.Call<string>(nameof(AppInstance.VoiceChannel)) == channel), "both in the room's voice channel");

        // Bob sits, two computers take the other seats, Ann starts: both tables open with the push-to-talk button.
        bob.Call(nameof(AppInstance.SitOnRoomScreen), 2);
        rig.RunFor(300);
        foreach (var seat in new[] { 3, 4 })
            ann.Call(nameof(AppInstance.ComputerSeat), seat);
        rig.RunFor(300);
        ann.Call(nameof(AppInstance.PressStart));
        rig.RunUntil(() => All(nameof(AppInstance.MicShown)) && both.All(a => a.Call<string[]>(nameof(AppInstance.SeatBoxNames)).Count(n => n.Length > 0) == 4),
            "both tables open with the four seats shown", maxVirtualMs: 30_000);

        foreach (var (talker, listener, hz) in new[] { (ann, bob, 440.0), (bob, ann, 660.0) })
        {
            listener.Call(nameof(AppInstance.ListenFromNow));
            talker.Call(nameof(AppInstance.ListenFromNow));
            talker.Call(nameof(AppInstance.HoldMic), true);
            rig.RunUntil(() => listener.Call<double>(nameof(AppInstance.HeardMs)) >= 400
                && both.All(a => a.Call<string[]>(nameof(AppInstance.SpeakingMarks)).SequenceEqual([talker.Player])),
                talker.Player + " heard and marked speaking on both tables");
            var (level, frequency) = (listener.Call<double>(nameof(AppInstance.HeardLevel)), listener.Call<double>(nameof(AppInstance.HeardFrequency)));
            talker.Call(nameof(AppInstance.HoldMic), false);
            rig.RunUntil(() => both.All(a => a.Call<string[]>(nameof(AppInstance.SpeakingMarks)).Length == 0), talker.Player + "'s mark gone");

            Assert.InRange(frequency, hz - 10, hz + 10);
            // The tone's RMS is 8000 / sqrt(2).
            Assert.InRange(level / 5657, 0.6, 1.4);
            Assert.Equal(0, talker.Call<double>(nameof(AppInstance.HeardMs)));
        }
    }
}
