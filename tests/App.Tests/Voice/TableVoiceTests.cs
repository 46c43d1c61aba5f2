using Cardroom.App.Table;
using Cardroom.App.Tests.Table;
using Cardroom.App.Voice;
using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Platform.Net;
using Cardroom.Platform.UI;
using Xunit;

namespace Cardroom.App.Tests.Voice;

/// <summary>The voice controls and marks of an online table, on the fake game server and the fake voice service.</summary>
public sealed class TableVoiceTests
{
    // Ann logged in to voice and in her room's channel before her table opens, as the home screen and the lobby do.
    private static (OnlineTable Table, ParloMgr Voice) VoiceTable(string game = "Dorvel", string group = "dorvel")
    {
        var t = new OnlineTable(game, group, withVoice: true);
        ParloMgr manager = null!;
        t.Net.App.Ui.Host.Invoke(() =>
        {
            manager = ParloMgr.Instance;
            manager.LoginToParlo("Ann");
        });
        t.Frames(3);
        t.Net.App.Ui.Host.Invoke(() => _ = manager.JoinChannelAsync("room" + t.Room.Id));
        t.Frames(3);
        t.Start();
        t.PlayUntil(() => t.Screen.isScreenActive && t.State?.status is DorvelServer.ST_Bid or Engines.Table.TableAuthority.ST_PlayCard && !t.Player.AnimationsPending);
        return (t, manager);
    }

    private static string Mic(OnlineTable t) => t.Panel + "/micButton";

    [Theory]
    [InlineData("Dorvel", "dorvel")]
    [InlineData("Vusk", "vusk")]
    [InlineData("Gral", "gral")]
    public void At_an_online_table_the_held_button_opens_the_microphone_and_the_speaker_button_mutes_the_voices(string game, string group)
    {
        var (t, _) = VoiceTable(game, group);
        using var table = t;
        var voice = t.Net.Voice!;
        var ui = t.Net.App.Ui;
        Assert.True(t.IsActive("micButton"));
        // The login was up before the button first showed: full colour.
        Assert.Equal(micButton.ReadyColor(true), ui.Find(Mic(t)).GetComponent<Image>()!.Color);
        Assert.True(voice.InputMuted);

        ui.PointerDown(Mic(t));
        Assert.False(voice.InputMuted);
        ui.Release();
        Assert.True(voice.InputMuted);

        var speaker = Mic(t) + "/" + VoiceControlsView.SpeakerButton;
        foreach (var muted in new[] { true, false })
        {
            ui.PointerDown(speaker);
            ui.Release();
            Assert.Equal(muted, voice.OutputMuted);
            Assert.Equal(muted, ui.IsActive(speaker + "/muteOn"));
            // The speaker's press is not a press to talk.
            Assert.True(voice.InputMuted);
        }

        // The service's logout greys the button.
        voice.EndSession();
        t.Frames(2);
        Assert.Equal(micButton.ReadyColor(false), ui.Find(Mic(t)).GetComponent<Image>()!.Color);
    }

    [Fact]
    public void Seat_boxes_show_who_speaks_and_who_has_voice_switched_off_and_leaving_the_table_leaves_the_channel()
    {
        var (t, _) = VoiceTable();
        using var table = t;
        var voice = t.Net.Voice!;
        var ui = t.Net.App.Ui;
        var board = t.Screen.Board;
        string Mark(GamePlayerBox box, string mark) => box.GameObject.Name + ":" + ui.IsActive(t.Panel + "/" + box.GameObject.Name + "/" + mark);
        string[] Marks(string mark) => board.Boxes.Select(b => Mark(b, mark)).ToArray();

        voice.Speak("Ann", true);
        voice.Speak("Nobody here", true);
        t.Frames(1);
        Assert.Equal(["thePlayer:True", "right:False", "partner:False", "left:False"], Marks("speak"));
        voice.Speak("Ann", false);
        t.Frames(1);
        Assert.All(Marks("speak"), m => Assert.EndsWith(":False", m));

        // Bob and Cid watch the started game from the room; Bob is shown on the right, Cid has no box.
        var bob = t.Net.Other("Bob", joinLobby: false);
        var cid = t.Net.Other("Cid", joinLobby: false);
        foreach (var other in new[] { bob, cid })
        {
            other.JoinRoom(t.Room.Id, asSpectator: true);
            other.Dispatch();
        }
        t.Frames(2);
        board.getPlayerBoxScriptForIndex(2)!.setPlayerName("Bob", false, false, Position.Right, "");
        bob.SetUserVariables([new WireVariable(VoiceMuteIcon.MutedVariable, true)]);
        cid.SetUserVariables([new WireVariable(VoiceMuteIcon.MutedVariable, true)]);
        t.Frames(2);
        Assert.Equal(["thePlayer:False", "right:True", "partner:False", "left:False"], Marks("voiceMuted"));

        // The menu's voice toggle marks the own box; Bob switches voice on again.
        ui.Host.Invoke(() => ui.Get<MenuMgr>(t.Panel + "/GameMenu").disableVoiceChat());
        bob.SetUserVariables([new WireVariable(VoiceMuteIcon.MutedVariable, false)]);
        t.Frames(2);
        Assert.Equal(["thePlayer:True", "right:False", "partner:False", "left:False"], Marks("voiceMuted"));
        // A press while voice is off opens nothing.
        ui.PointerDown(Mic(t));
        Assert.True(voice.InputMuted);
        ui.Release();

        // A new game's boxes start unmarked.
        ui.Host.Invoke(t.Screen.resetBoxes);
        Assert.All(Marks("voiceMuted"), m => Assert.EndsWith(":False", m));
        ui.Host.Invoke(() => ui.Get<MenuMgr>(t.Panel + "/GameMenu").enableVoiceChat());

        var leaves = voice.Leaves;
        ui.Host.Invoke(() => t.Screen.exitGame(false));
        t.Frames(2);
        Assert.Equal(leaves + 1, voice.Leaves);
        Assert.Null(voice.ChannelName);
    }
}
