namespace Cardroom.Server.Sockets;

/// <summary>
/// A beat that busy sockets wait for before they write: a socket that wrote within the last beat gathers what is
/// queued for it until the next beat and writes it in one go. A peer that gets many small frames a second (a full
/// lobby's chat) then costs one write and one wake-up a beat instead of one for each frame, and a frame waits a beat
/// at most; a quiet socket writes at once. One timer serves every socket of a gateway.
/// </summary>
public sealed class WriteGathering : IDisposable
{
    /// <summary>The gateway's beat.</summary>
    public static readonly TimeSpan DefaultBeat = TimeSpan.FromMilliseconds(5);

    private readonly Timer? timer;
    private TaskCompletionSource next = NewBeat();

    /// <summary>A gathering whose beat comes every <paramref name="beat"/>, or, without <paramref name="timed"/>,
    /// only at <see cref="Tick"/> (tests).</summary>
    public WriteGathering(TimeSpan beat, bool timed = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(beat, TimeSpan.Zero);
        Beat = beat;
        if (timed)
            timer = new Timer(_ => Tick(), null, beat, beat);
    }

    /// <summary>How long a busy socket gathers at most.</summary>
    public TimeSpan Beat { get; }

    /// <summary>Completes at the next beat.</summary>
    public Task NextBeat => Volatile.Read(ref next).Task;

    /// <summary>Lets every waiting socket write.</summary>
    public void Tick() => Interlocked.Exchange(ref next, NewBeat()).TrySetResult();

    /// <summary>Stops the beat; sockets still waiting write at once.</summary>
    public void Dispose()
    {
        timer?.Dispose();
        Volatile.Read(ref next).TrySetResult();
    }

    private static TaskCompletionSource NewBeat() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
