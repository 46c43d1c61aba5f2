namespace Cardroom.Platform.Voice.Audio;

/// <summary>
/// One speaker's frames between the network and the speaker: a talk spurt starts playing once about 60 ms are held,
/// frames play in sequence order, a missing one is concealed (up to <see cref="MaxConcealed"/> in a row, then the
/// spurt is over), a late one is dropped, and a backlog is cut back so the delay stays short. The network thread
/// pushes, the playback thread pulls.
/// </summary>
public sealed class JitterBuffer
{
    /// <summary>Frames held before a spurt starts playing.</summary>
    public const int TargetFrames = 3;

    /// <summary>Missing frames concealed in a row before the spurt counts as ended.</summary>
    public const int MaxConcealed = 5;

    /// <summary>Frames held at most; past it the oldest go.</summary>
    public const int MaxFrames = TargetFrames * 3;

    private readonly SortedList<long, byte[]> frames = [];
    private readonly object gate = new();
    private long next;
    private bool playing;
    private int concealed;

    /// <summary>Frames waiting now.</summary>
    public int Count
    {
        get
        {
            lock (gate)
                return frames.Count;
        }
    }

    /// <summary>Takes a frame from the network.</summary>
    public void Push(long sequence, byte[] packet)
    {
        lock (gate)
        {
            if (playing && sequence < next || frames.ContainsKey(sequence))
                return;
            frames.Add(sequence, packet);
            while (frames.Count > MaxFrames)
            {
                frames.RemoveAt(0);
                if (playing)
                    next = frames.Keys[0];
            }
        }
    }

    /// <summary>What plays next: a packet to decode, a loss to conceal (packet null), or nothing (silent speaker).</summary>
    public JitterOutcome Pull(out byte[]? packet)
    {
        lock (gate)
        {
            packet = null;
            if (!playing)
            {
                if (frames.Count < TargetFrames)
                    return JitterOutcome.Silent;
                playing = true;
                next = frames.Keys[0];
                concealed = 0;
            }
            if (frames.Remove(next, out packet))
            {
                next++;
                concealed = 0;
                return JitterOutcome.Packet;
            }
            if (concealed >= MaxConcealed)
            {
                // The spurt ended (or the next one is far ahead): start again from what is held.
                playing = false;
                concealed = 0;
                return JitterOutcome.Silent;
            }
            next++;
            concealed++;
            return JitterOutcome.Concealed;
        }
    }
}
