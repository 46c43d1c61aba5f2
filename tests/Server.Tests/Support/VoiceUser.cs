using Cardroom.Platform.Net;
using Cardroom.Platform.Voice;
using Cardroom.Server.Hosting;

namespace Cardroom.Server.Tests.Support;

/// <summary>One player for voice tests: logged in to the game server, signed in to the cloud by its token, and with a
/// voice service over the relay that the test drives through its cloud client's host.</summary>
public sealed class VoiceUser : IAsyncDisposable
{
    private VoiceUser(string name, TestClient game, CloudUser cloud, GameServerHost server, IVoiceAudio? audio)
    {
        Name = name;
        Game = game;
        Cloud = cloud;
        Voice = new RelayVoiceService(cloud.Host, cloud.Client, audio ?? new ScriptedVoiceAudio());
        Voice.ParticipantAdded += p => p.SpeechDetectedChanged += () => Speech.Add((p.DisplayName, p.SpeechDetected));
        cloud.Run(() => Voice.StartAsync(new VoiceServiceOptions { Server = server.VoiceUri.ToString() }));
    }

    public string Name { get; }

    public TestClient Game { get; }

    public CloudUser Cloud { get; }

    /// <summary>The scripted audio side (unless the test gave its own).</summary>
    public ScriptedVoiceAudio Audio => (ScriptedVoiceAudio)Voice.Audio;

    public RelayVoiceService Voice { get; }

    /// <summary>The speech changes this user saw, in order.</summary>
    public List<(string Name, bool Speaking)> Speech { get; } = [];

    /// <summary>Registers <paramref name="name"/>, logs it in on <paramref name="server"/>'s game server and signs its cloud in there.</summary>
    public static async Task<VoiceUser> StartAsync(GameServerHost server, string name, IVoiceAudio? audio = null)
    {
        var token = Players.Register(server, name);
        var game = await TestClient.ConnectAsync(server.GameUri);
        await game.SendLoginAsync(name, token);
        await game.NextAsync(WireNames.Event.LoggedIn);
        var cloud = new CloudUser(server.CloudUri);
        cloud.Run(() => cloud.Auth.SignInAsync(token));
        return new VoiceUser(name, game, cloud, server, audio);
    }

    /// <summary>Creates a game room and joins it; its id.</summary>
    public async Task<int> CreateRoomAsync()
    {
        await Game.SendAsync(WireNames.Request.CreateRoom, new PaktObject().PutText(WireNames.Field.Name, Name + "s Room").PutText(WireNames.Field.Group, Rooms.Rules.RoomNames.DorvelGroup));
        var id = (await Game.NextAsync(WireNames.Event.RoomAdded)).Rooms[0].Id;
        await JoinRoomAsync(id);
        return id;
    }

    /// <summary>Starts the game of the room this user created, so that it can be watched.</summary>
    public async Task StartGameAsync(int id)
    {
        await Game.SendAsync(WireNames.Request.RenameRoom, new PaktObject().PutInt(WireNames.Field.Room, id).PutText(WireNames.Field.Name, "__" + Name + "s Room - 1"));
        await Game.NextAsync(WireNames.Event.RoomNameChanged);
    }

    /// <summary>Joins the game room <paramref name="id"/>.</summary>
    public async Task JoinRoomAsync(int id, bool spectator = false)
    {
        var fields = new PaktObject().PutInt(WireNames.Field.Room, id);
        if (spectator)
            fields.PutBool(WireNames.Field.Spectator, true);
        await Game.SendAsync(WireNames.Request.JoinRoom, fields);
        await Game.NextAsync(WireNames.Event.RoomJoined);
    }

    public void Login() => Cloud.Run(() => Voice.LoginAsync(Name, []));

    public void Join(int room) => Cloud.Run(() => Voice.JoinGroupChannelAsync("room" + room, VoiceChatCapability.TextAndAudio));

    /// <summary>Holds the push-to-talk button down (true) or lets it go.</summary>
    public void PushToTalk(bool held) => Cloud.Host.Invoke(() => Voice.SetInputMuted(!held));

    /// <summary>Holds the push-to-talk button down for <paramref name="frames"/> frames, then lets go.</summary>
    public void Talk(int frames = 5)
    {
        Cloud.Host.Invoke(() => Voice.SetInputMuted(false));
        Audio.Talk(frames);
        Cloud.Host.Invoke(() => Voice.SetInputMuted(true));
    }

    /// <summary>Pumps until <paramref name="condition"/> holds.</summary>
    public void Wait(Func<bool> condition) => Cloud.Wait(condition);

    public async ValueTask DisposeAsync()
    {
        Voice.Dispose();
        Cloud.Dispose();
        await Game.DisposeAsync();
    }
}
