using Cardroom.App.Accounts;
using Cardroom.App.Common;
using Cardroom.Platform.Cloud.Remote;
using Cardroom.Platform.Testing;
using Cardroom.Platform.Voice;
using Cardroom.Platform.Voice.Audio;

namespace Cardroom.Online.Rig;

/// <summary>The rig's handle on an app's cloud and voice: signed in to the server's cloud, which gives its voice tickets;
/// an app that talks has a WAV file as its microphone and a recorder as its speaker, reached through the screens a person uses.</summary>
public sealed partial class AppInstance
{
    private const string RoomPanel = "Canvas/Navigator/Lobby/roomPanel";
    private readonly RemoteCloudClient cloud;
    private readonly RelayVoiceService? voice;
    private RecordingVoicePlayback? speaker;
    private int heardFrom;

    // The server's cloud, signed in by the stored token as a signed-in program starts, so a registry look-up by name
    // finds the rig's players.
    private RemoteCloudClient SignedIn(DeploymentSettings deployment, string token)
    {
        settings.SetString(CirrusMgr.PREFKEY_PLAYERTOKEN, token);
        settings.SetString("dpPlayerPIN", "******");
        return new RemoteCloudClient(new RemoteCloudOptions { Address = deployment.ServerAddress("/cloud")! }, ui.Host);
    }

    // The voice service over the server's relay, with the WAV file as its microphone and a recorder as its speaker.
    private RelayVoiceService Talking(string server, RemoteCloudClient tickets, string microphone)
    {
        speaker = new RecordingVoicePlayback();
        var audio = new VoiceAudioEngine(new WavCapture(microphone, loop: true), speaker, ui.Host.Log);
        return new RelayVoiceService(ui.Host, tickets, audio, new Uri(server + "/voice"));
    }

    /// <summary>Whether the home screen shows with the player's own record loaded from the cloud.</summary>
    public bool HomeWithRecord() =>
        CurrentPanel() == "HomePanel" && ui.Root.GetComponent<RegistryMgr>()?.getRegistery()?.nm == name;

    /// <summary>Presses the home screen's online button.</summary>
    public void GoOnlineFromHome() => ui.Click("Canvas/Navigator/HomePanel/" + App.Shell.Home.Names.OnlineButton);

    /// <summary>Whether the voice login is up.</summary>
    public bool VoiceLoggedIn() => voice?.IsLoggedIn == true;

    /// <summary>The voice channel joined, or "".</summary>
    public string VoiceChannel() => voice?.ChannelName ?? "";

    /// <summary>The organizer's room screen offers computer seats (the debug setting).</summary>
    public void OfferComputerSeats() => App.Config.ConfigMgr.instance.isDebug = true;

    /// <summary>The organizer makes <paramref name="seat"/> a computer's with the seat's toggle.</summary>
    public void ComputerSeat(int seat) => ui.Host.Invoke(() => ui.Get<App.Lobby.RoomPlayerBox>(RoomPanel + "/player" + seat).setAI(true));

    /// <summary>Presses the sit button of <paramref name="seat"/> on the room screen.</summary>
    public void SitOnRoomScreen(int seat) => ui.Click(RoomPanel + "/player" + seat + "/" + App.Lobby.RoomPlayerBox.Names.SitButton);

    /// <summary>The organizer presses the room screen's start button.</summary>
    public void PressStart() => ui.Click(RoomPanel + "/" + App.Lobby.LobbyRoom.Names.StartButton);

    /// <summary>Whether the first game's table shows its push-to-talk button.</summary>
    public bool MicShown() => Screen() is App.Table.Dorvel && ui.IsActive(DorvelPanel + "/" + App.Table.TableScreenNames.MicButton);

    /// <summary>Holds the push-to-talk button down (true) or lets it go.</summary>
    public void HoldMic(bool held)
    {
        if (held)
            ui.PointerDown(DorvelPanel + "/" + App.Table.TableScreenNames.MicButton);
        else
            ui.Release();
    }

    /// <summary>The players whose seat boxes at the table show the speaking mark.</summary>
    public string[] SpeakingMarks() => Screen()?.Board.Boxes.Where(b => Utilities.findChild(b.GameObject, "speak") is { ActiveSelf: true })
        .Select(b => b.playerName).ToArray() ?? [];

    /// <summary>From now on, what the speaker plays is what <see cref="HeardMs"/>, <see cref="HeardLevel"/> and <see cref="HeardFrequency"/> measure.</summary>
    public void ListenFromNow() => heardFrom = speaker!.Samples.Length;

    /// <summary>Milliseconds of sound played since <see cref="ListenFromNow"/>, from its first audible sample.</summary>
    public double HeardMs() => Heard().Length / 48.0;

    /// <summary>The level of the sound heard since <see cref="ListenFromNow"/> (RMS of its frames).</summary>
    public double HeardLevel() => ToneAnalysis.FrameRms(Heard());

    /// <summary>The frequency of the sound heard since <see cref="ListenFromNow"/>.</summary>
    public double HeardFrequency() => ToneAnalysis.Frequency(Heard());

    private short[] Heard()
    {
        var samples = speaker!.Samples.AsSpan(Math.Min(heardFrom, speaker.Samples.Length)).ToArray();
        var start = Array.FindIndex(samples, s => Math.Abs((int)s) > 200);
        return start < 0 ? [] : samples[start..];
    }

    private const string DorvelPanel = "Canvas/Navigator/DorvelPanel";
}
