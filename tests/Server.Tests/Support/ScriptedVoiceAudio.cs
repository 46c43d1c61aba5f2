using System.Collections.Concurrent;
using Cardroom.Platform.Voice;

namespace Cardroom.Server.Tests.Support;

/// <summary>An audio side the test plays: it sends frames as if the microphone gave them and records what arrives.</summary>
public sealed class ScriptedVoiceAudio : IVoiceAudio
{
    private Action<long, ReadOnlyMemory<byte>>? send;
    private long sequence;

    public ConcurrentQueue<(string Speaker, long Sequence, byte[] Opus)> Received { get; } = new();

    public bool CaptureOpen { get; set; }

    public bool OutputMuted { get; set; }

    public void Start(Action<long, ReadOnlyMemory<byte>> sender) => send = sender;

    /// <summary>Sends <paramref name="count"/> frames while the microphone is open.</summary>
    public void Talk(int count = 5)
    {
        for (var i = 0; i < count; i++)
            if (CaptureOpen)
                send?.Invoke(++sequence, new byte[] { 0xF8, (byte)sequence, 1, 2, 3 });
    }

    public void Receive(string speaker, long seq, ReadOnlyMemory<byte> opus) => Received.Enqueue((speaker, seq, opus.ToArray()));

    public void Forget(string speaker) { }

    public void Dispose() { }
}
