using Cardroom.Platform.Voice.Audio;

namespace Cardroom.Platform.Voice.Alsa;

/// <summary>
/// One open PCM of the system's sound library in the voice format, blocking reads or writes of whole frames; an
/// overrun or underrun (or a suspend) is recovered from and the frame goes on.
/// </summary>
public sealed unsafe class AlsaPcm : IVoiceCapture, IVoicePlayback
{
    // The device's buffer: enough to ride out a busy moment, little enough for a short delay.
    private const uint LatencyUs = 60_000;

    private readonly object gate = new();
    private nint pcm;

    private AlsaPcm(nint pcm, string name, bool capture)
    {
        this.pcm = pcm;
        Name = name;
        IsCapture = capture;
    }

    /// <summary>The device name it was opened with.</summary>
    public string Name { get; }

    /// <summary>Whether it records (else it plays).</summary>
    public bool IsCapture { get; }

    /// <summary>Recoveries from over- and underruns so far.</summary>
    public int Recoveries { get; private set; }

    /// <summary>Opens <paramref name="name"/> ("default", a configured PCM) for capture or playback; <see cref="AlsaException"/>
    /// when it cannot, <see cref="DllNotFoundException"/> when the library is missing.</summary>
    public static AlsaPcm Open(string name, bool capture)
    {
        var error = AlsaNative.snd_pcm_open(out var handle, name, capture ? AlsaNative.StreamCapture : AlsaNative.StreamPlayback, 0);
        if (error < 0)
            throw new AlsaException($"Cannot open the sound device \"{name}\" for {(capture ? "capture" : "playback")}: {AlsaNative.ErrorText(error)}.");
        error = AlsaNative.snd_pcm_set_params(handle, AlsaNative.FormatS16Le, AlsaNative.AccessRwInterleaved, 1, VoiceFormat.SampleRate, 1, LatencyUs);
        if (error < 0)
        {
            AlsaNative.snd_pcm_close(handle);
            throw new AlsaException($"The sound device \"{name}\" does not take 48 kHz mono 16-bit: {AlsaNative.ErrorText(error)}.");
        }
        return new AlsaPcm(handle, name, capture);
    }

    /// <inheritdoc />
    public void Read(Span<short> frame)
    {
        if (!IsCapture)
            throw new InvalidOperationException("A playback device is not read.");
        fixed (short* start = frame)
            Transfer(start, frame.Length, read: true);
    }

    /// <inheritdoc />
    public void Write(ReadOnlySpan<short> frame)
    {
        if (IsCapture)
            throw new InvalidOperationException("A capture device is not written.");
        fixed (short* start = frame)
            Transfer(start, frame.Length, read: false);
    }

    /// <summary>Closes the device.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (pcm == 0)
                return;
            AlsaNative.snd_pcm_drop(pcm);
            AlsaNative.snd_pcm_close(pcm);
            pcm = 0;
        }
    }

    private void Transfer(short* start, int count, bool read)
    {
        var done = 0;
        while (done < count)
        {
            var handle = pcm;
            if (handle == 0)
                throw new ObjectDisposedException(nameof(AlsaPcm));
            var n = (long)(read ? AlsaNative.snd_pcm_readi(handle, start + done, (nuint)(count - done)) : AlsaNative.snd_pcm_writei(handle, start + done, (nuint)(count - done)));
            if (n >= 0)
            {
                done += (int)n;
                continue;
            }
            // -EPIPE (an over- or underrun), -ESTRPIPE (suspended), -EINTR: the library puts the stream right.
            var recovered = AlsaNative.snd_pcm_recover(handle, (int)n, 1);
            if (recovered < 0)
                throw new AlsaException($"The sound device \"{Name}\" failed: {AlsaNative.ErrorText((int)n)}.");
            Recoveries++;
        }
    }
}
