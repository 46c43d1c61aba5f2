using Cardroom.Platform.Logging;

namespace Cardroom.Platform.Voice.Audio;

/// <summary>
/// Voice audio on two threads of its own. Capture: 20 ms frames from the microphone, through the level gate, encoded
/// and sent while push-to-talk is held. Playback: each speaker's jitter buffer gives a frame (decoded, or concealed
/// when lost), the frames are mixed, and the speaker plays them, or silence while muted.
/// </summary>
public sealed class VoiceAudioEngine : IVoiceAudio
{
    private readonly Func<(IVoiceCapture Capture, IVoicePlayback Playback)> open;
    private IVoiceCapture? capture;
    private IVoicePlayback? playback;
    private readonly LogStream log;
    private readonly Dictionary<string, Speaker> speakers = new(StringComparer.Ordinal);
    private readonly LevelGate levelGate = new();
    private readonly CancellationTokenSource stopping = new();
    private Action<long, ReadOnlyMemory<byte>>? send;
    private Thread? captureThread;
    private Thread? playbackThread;
    private volatile bool captureOpen;
    private volatile bool outputMuted;

    /// <summary>An engine over <paramref name="capture"/> and <paramref name="playback"/>, logging device failures to <paramref name="log"/>.</summary>
    public VoiceAudioEngine(IVoiceCapture capture, IVoicePlayback playback, LogStream log)
        : this(() => (capture ?? throw new ArgumentNullException(nameof(capture)), playback ?? throw new ArgumentNullException(nameof(playback))), log)
    {
        ArgumentNullException.ThrowIfNull(capture);
        ArgumentNullException.ThrowIfNull(playback);
    }

    /// <summary>An engine that opens its devices with <paramref name="open"/> when it starts (at the voice login, not
    /// before), logging device failures to <paramref name="log"/>.</summary>
    public VoiceAudioEngine(Func<(IVoiceCapture Capture, IVoicePlayback Playback)> open, LogStream log)
    {
        this.open = open ?? throw new ArgumentNullException(nameof(open));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <inheritdoc />
    public bool CaptureOpen
    {
        get => captureOpen;
        set => captureOpen = value;
    }

    /// <inheritdoc />
    public bool OutputMuted
    {
        get => outputMuted;
        set => outputMuted = value;
    }

    /// <summary>Frames sent so far.</summary>
    public long FramesSent { get; private set; }

    /// <inheritdoc />
    public void Start(Action<long, ReadOnlyMemory<byte>> sender)
    {
        send = sender;
        if (captureThread is not null)
            return;
        (capture, playback) = open();
        captureThread = new Thread(CaptureLoop) { IsBackground = true, Name = "Voice capture", Priority = ThreadPriority.AboveNormal };
        playbackThread = new Thread(PlaybackLoop) { IsBackground = true, Name = "Voice playback", Priority = ThreadPriority.AboveNormal };
        captureThread.Start();
        playbackThread.Start();
    }

    /// <inheritdoc />
    public void Receive(string speaker, long sequence, ReadOnlyMemory<byte> opus)
    {
        Speaker? entry;
        lock (speakers)
            if (!speakers.TryGetValue(speaker, out entry))
                speakers[speaker] = entry = new Speaker();
        entry.Buffer.Push(sequence, opus.ToArray());
    }

    /// <inheritdoc />
    public void Forget(string speaker)
    {
        lock (speakers)
            speakers.Remove(speaker);
    }

    /// <summary>Stops both threads and closes the devices.</summary>
    public void Dispose()
    {
        stopping.Cancel();
        captureThread?.Join(500);
        playbackThread?.Join(500);
        capture?.Dispose();
        playback?.Dispose();
    }

    private void CaptureLoop()
    {
        var encoder = new VoiceEncoder();
        var frame = new short[VoiceFormat.FrameSamples];
        var packet = new byte[VoiceFormat.MaxPacketBytes];
        long sequence = 0;
        try
        {
            while (!stopping.IsCancellationRequested)
            {
                capture!.Read(frame);
                // Every 20 ms counts, sent or not, so a listener sees the gaps between talk spurts.
                sequence++;
                var passes = levelGate.Admit(frame);
                if (!captureOpen || !passes || send is not { } sender)
                    continue;
                var length = encoder.Encode(frame, packet);
                sender(sequence, packet.AsMemory(0, length));
                FramesSent++;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (!stopping.IsCancellationRequested)
                log.Warning("Voice: the microphone stopped: " + e.Message);
        }
    }

    private void PlaybackLoop()
    {
        var mix = new int[VoiceFormat.FrameSamples];
        var frame = new short[VoiceFormat.FrameSamples];
        var voice = new short[VoiceFormat.FrameSamples];
        var active = new List<Speaker>();
        try
        {
            while (!stopping.IsCancellationRequested)
            {
                Array.Clear(mix);
                active.Clear();
                lock (speakers)
                    active.AddRange(speakers.Values);
                var (decoded, concealed) = (0, 0);
                foreach (var speaker in active)
                {
                    var outcome = speaker.Buffer.Pull(out var packet);
                    if (outcome == JitterOutcome.Silent)
                        continue;
                    if (outcome == JitterOutcome.Packet && speaker.Decoder.Decode(packet, voice))
                        decoded++;
                    else
                    {
                        if (outcome == JitterOutcome.Concealed)
                            speaker.Decoder.Conceal(voice);
                        concealed++;
                    }
                    for (var i = 0; i < voice.Length; i++)
                        mix[i] += voice[i];
                }
                if (outputMuted)
                    Array.Clear(frame);
                else
                    for (var i = 0; i < frame.Length; i++)
                        frame[i] = (short)Math.Clamp(mix[i], short.MinValue, short.MaxValue);
                playback!.Write(frame, decoded, concealed);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (!stopping.IsCancellationRequested)
                log.Warning("Voice: the speaker stopped: " + e.Message);
        }
    }

    private sealed class Speaker
    {
        public JitterBuffer Buffer { get; } = new();

        public VoiceDecoder Decoder { get; } = new();
    }
}
