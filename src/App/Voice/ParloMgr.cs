using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.App.Multiplayer;
using Cardroom.App.Table;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Voice;

namespace Cardroom.App.Voice;

/// <summary>
/// The app's one gateway to the voice service: starts it, logs the player in under the registry name, joins a game
/// room's channel ("room" + id) and leaves all, turns push-to-talk and the speaker toggles into microphone and speaker
/// mutes, and re-raises each participant's speech as <see cref="speachDetected"/> for the speaking marks. The
/// service's right to the relay is the server's ticket: no client holds the service's key.
/// </summary>
public sealed class ParloMgr : Component
{
    /// <summary>A participant started (true) or stopped (false) speaking.</summary>
    public delegate void SpeachDetected(string username, bool value);

    /// <summary>The login state changed.</summary>
    public delegate void LoginStatusChangedHandler();

    /// <summary>Voice chat became ready (true, after a login) or not (false, after a logout).</summary>
    public delegate void ParloChatReady(bool ready);

    /// <summary>Which property of a participant changed (not used).</summary>
    public enum ChangedProperty { None = 0, Speaking = 1, Typing = 2, Muted = 3 }

    /// <summary>What a channel carries (channels are always joined for text and audio).</summary>
    public enum ChatCapability { TextOnly = 0, AudioOnly = 1, TextAndAudio = 2 }

    /// <summary>A match's state (not used).</summary>
    public enum MatchStatus { Open = 0, Closed = 1 }

    /// <summary>A participant started or stopped speaking.</summary>
    public static event SpeachDetected? speachDetected;

    /// <summary>Raised after a successful login.</summary>
    public event LoginStatusChangedHandler? OnUserLoggedInEvent;

    /// <summary>Declared beside <see cref="OnUserLoggedInEvent"/>; nothing raises it.</summary>
#pragma warning disable CS0067
    public event LoginStatusChangedHandler? OnUserLoggedOutEvent;
#pragma warning restore CS0067

    /// <summary>True after a successful login, false after a logout.</summary>
    public static event ParloChatReady? parloChatReady;

    /// <summary>One helper per participant of the current channel.</summary>
    public List<ParloParticipantHelper> participantList = [];

    /// <summary>The voice service's address.</summary>
    public string _server = "";

    /// <summary>The voice service's domain.</summary>
    public string _domain = "";

    /// <summary>The voice service's ticket issuer.</summary>
    public string _tokenIssuer = "";

    /// <summary>How long a ticket admits the player (the server's figure).</summary>
    public TimeSpan _tokenExpiration = TimeSpan.FromSeconds(90);

    /// <summary>Whether the login is up.</summary>
    public bool isReady;

    /// <summary>Declared, not used.</summary>
    public string parloChannel = "";

    /// <summary>Declared, not used.</summary>
    public string displayName = "";

    /// <summary>Set false at start; not read.</summary>
    public bool resumeInProgress;

    /// <summary>The game-server manager among the ancestors, found at start; no step uses it.</summary>
    public NetfortMgr? netfortMgr;

    private static readonly object m_Lock = new();
    private static ParloMgr? m_Instance;
    private static SceneTree? m_Scene;
    private IVoiceService? service;
    private bool subscribed;

    /// <summary>The one manager: the one already in the app's scene, or a new object "ParloVoiceManager (Singleton)" with one.</summary>
    public static ParloMgr Instance
    {
        get
        {
            lock (m_Lock)
            {
                if (m_Instance is null || m_Instance.IsDestroyed || m_Instance.GameObject.Scene != m_Scene)
                {
                    var scene = m_Scene ?? throw new InvalidOperationException("The voice manager lives in the app's scene, and none is built.");
                    m_Instance = scene.Root.SelfAndDescendants(includeInactive: true).Select(o => o.GetComponent<ParloMgr>()).FirstOrDefault(m => m is { IsDestroyed: false });
                    if (m_Instance is null)
                    {
                        var obj = new GameObject("ParloVoiceManager" + " (Singleton)", scene.Root);
                        m_Instance = obj.AddComponent<ParloMgr>();
                    }
                }
                // The app has one scene that is never replaced, so there is no load for the manager to survive.
                return m_Instance;
            }
        }
    }

    /// <summary>Whether the voice login of the app's manager is up now (false while there is no manager).</summary>
    public static bool ChatReady
    {
        get
        {
            lock (m_Lock)
                return m_Instance is { IsDestroyed: false, isReady: true } manager && manager.GameObject.Scene == m_Scene;
        }
    }

    /// <summary>Names the scene whose manager <see cref="Instance"/> finds or creates (the app's, when it is built).</summary>
    public static void UseScene(SceneTree scene)
    {
        lock (m_Lock)
        {
            m_Scene = scene ?? throw new ArgumentNullException(nameof(scene));
            m_Instance = null;
        }
    }

    /// <summary><see cref="_server"/> as an address.</summary>
    public Uri? _serverUri
    {
        get => Uri.TryCreate(_server, UriKind.Absolute, out var uri) ? uri : null;
        set => _server = value?.ToString() ?? "";
    }

    /// <summary>The voice service the manager drives (the app's).</summary>
    public IVoiceService? Service => service;

    protected override void Awake()
    {
        var config = GetComponentInParent<ConfigMgr>();
        if (config is not null)
            (_server, _domain, _tokenIssuer) = (config.parloServer, config.parloDomain, config.parloToken);
        service = this.Services()?.Voice;
        Host.Observe(StartServiceAsync());
    }

    protected override void Start()
    {
        resumeInProgress = false;
        netfortMgr = GetComponentInParent<NetfortMgr>();
        if (service is null || IsDestroyed)
            return;
        micButton.micRecording += micRecording;
        muteButton.soundMuted += soundMuted;
        MenuMgr.voiceChatMuted += soundMuted;
        service.LoggedIn += OnUserLoggedIn;
        service.LoggedOut += OnUserLoggedOut;
        service.ChannelJoined += OnChannelJoined;
        service.ChannelLeft += OnChannelLeft;
        service.ParticipantAdded += OnParticipantAdded;
        service.ParticipantRemoved += OnParticipantRemoved;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!subscribed || service is null)
            return;
        subscribed = false;
        micButton.micRecording -= micRecording;
        muteButton.soundMuted -= soundMuted;
        MenuMgr.voiceChatMuted -= soundMuted;
        service.LoggedIn -= OnUserLoggedIn;
        service.LoggedOut -= OnUserLoggedOut;
        service.ChannelJoined -= OnChannelJoined;
        service.ChannelLeft -= OnChannelLeft;
        service.ParticipantAdded -= OnParticipantAdded;
        service.ParticipantRemoved -= OnParticipantRemoved;
        ReplaceParticipants();
    }

    /// <summary>Logs the player in under <paramref name="displayName"/> when voice chat is enabled and nobody is logged in; returns at once.</summary>
    public void LoginToParlo(string displayName)
    {
        var config = GetComponentInParent<ConfigMgr>();
        if (config is { enableVoiceChat: false } || service is null || service.IsLoggedIn)
            return;
        if (config is not null)
            (_server, _domain, _tokenIssuer) = (config.parloServer, config.parloDomain, config.parloToken);
        Host.Observe(LoginAsync(displayName));
    }

    /// <summary>Joins the group channel <paramref name="channelName"/> for text and audio; the task always completes without error.</summary>
    public async Task JoinChannelAsync(string channelName)
    {
        ParloLog("Joining channel:" + channelName);
        try
        {
            if (service is null)
                throw new VoiceRefusedException("There is no voice service.");
            await service.JoinGroupChannelAsync(channelName, VoiceChatCapability.TextAndAudio);
        }
        catch (Exception e)
        {
            ParloLogError(e.ToString());
        }
    }

    /// <summary>Leaves every channel; does not wait.</summary>
    public void DisconnectAllChannels()
    {
        ParloLog("Disconnecting all channels");
        if (service is not null)
            Host.Observe(LeaveQuietlyAsync(service));
    }

    /// <summary>Push-to-talk: opens (true) or mutes (false) the microphone.</summary>
    public void micRecording(bool recording)
    {
        ParloLog("Speaking......" + (recording ? "True" : "False"));
        service?.SetInputMuted(!recording);
    }

    /// <summary>The speaker toggles: mutes (true) or unmutes (false) the audio output.</summary>
    public void soundMuted(bool muted) => service?.SetOutputMuted(muted);

    /// <summary>Raises <see cref="speachDetected"/> for <paramref name="participant"/>'s current speech state.</summary>
    public void ProcessSpeechDetected(IVoiceParticipant? participant)
    {
        if (participant is null)
            return;
        ParloLog("OnSpeechDetected:  " + participant.DisplayName);
        speachDetected?.Invoke(participant.DisplayName, participant.SpeechDetected);
    }

    /// <summary>Whether any of the issuer, domain and address is set.</summary>
    public bool CheckManualCredentials() => !string.IsNullOrEmpty(_tokenIssuer) || !string.IsNullOrEmpty(_domain) || !string.IsNullOrEmpty(_server);

    /// <summary>Writes a voice log line.</summary>
    public void ParloLog(string msg) => Host.Log.Log("<color=green>ParloVoice: </color>: " + msg);

    /// <summary>Writes a voice error line (at the ordinary level; the tag marks it).</summary>
    public void ParloLogError(string msg) => Host.Log.Log("<color=red>ParloVoice: </color>: " + msg);

    /// <summary>The service logged the user in.</summary>
    public void OnUserLoggedIn() => ParloLog("The user has successfully logged in");

    /// <summary>The service logged the user out.</summary>
    public void OnUserLoggedOut()
    {
        ParloLog("The user has logged out");
        isReady = false;
        parloChatReady?.Invoke(false);
    }

    /// <summary>A channel was joined: the microphone is muted, the participants start afresh.</summary>
    public void OnChannelJoined(string channelName)
    {
        micRecording(false);
        ReplaceParticipants();
        ParloLog("Done joining channel " + channelName);
    }

    /// <summary>A channel was left.</summary>
    public void OnChannelLeft(string channelName)
    {
        ReplaceParticipants();
        ParloLog("Left Channel" + channelName);
    }

    /// <summary>A participant came into the channel.</summary>
    public void OnParticipantAdded(IVoiceParticipant participant)
    {
        ParloLog("ParticipantAdded: Participant " + participant.DisplayName + " added to channel " + participant.ChannelName);
        participantList.Add(new ParloParticipantHelper(participant.DisplayName, participant, this));
    }

    /// <summary>A participant left the channel: the first helper of its name goes, with its subscriptions.</summary>
    public void OnParticipantRemoved(IVoiceParticipant participant)
    {
        ParloLog("OnParticipantRemoved: Participant " + participant.DisplayName + " removed to channel " + participant.ChannelName);
        var helper = participantList.Find(h => h.DisplayName == participant.DisplayName);
        if (helper is null)
            return;
        participantList.Remove(helper);
        helper.Release();
    }

    private async Task StartServiceAsync()
    {
        Component? other;
        lock (m_Lock)
            other = m_Instance;
        if (other is not null && other != this && !other.IsDestroyed)
        {
            ParloLogError("Multiple ParloVoiceManager detected in the scene. Only one ParloVoiceManager can exist at a time. The duplicate ParloVoiceManager will be destroyed.");
            GameObject.Scene?.Destroy(this);
        }
        if (service is null)
            return;
        var options = CheckManualCredentials() ? new VoiceServiceOptions { Server = _server, Domain = _domain, Issuer = _tokenIssuer } : new VoiceServiceOptions();
        try
        {
            // A second manager finds the service started: the start changes nothing.
            await service.StartAsync(options);
        }
        catch (Exception)
        {
            // A failed start leaves voice unavailable; nothing retries it.
        }
    }

    private async Task LoginAsync(string name)
    {
        try
        {
            await service!.LoginAsync(name, []);
        }
        catch (Exception)
        {
            // Not reported to the player: voice chat stays unavailable.
            return;
        }
        if (!service.IsLoggedIn)
            return;
        ParloLog("Connected to voice server and logged in.");
        isReady = true;
        parloChatReady?.Invoke(true);
        OnUserLoggedInEvent?.Invoke();
    }

    private static async Task LeaveQuietlyAsync(IVoiceService voice)
    {
        try
        {
            await voice.LeaveAllChannelsAsync();
        }
        catch (Exception)
        {
            // The connection went: the channels went with it.
        }
    }

    private void ReplaceParticipants()
    {
        foreach (var helper in participantList)
            helper.Release();
        participantList = [];
    }
}
