/*
 * Checks the voice audio path piece by piece: codec, level gate, jitter buffer, playback engine
 * and WAV microphone. The tests feed synthetic tones or hand-numbered packets through one
 * component and compare frames, outcomes or counts. Codec, gate and buffer carry state from call
 * to call, so the order of calls within a test is part of what it checks. The engine test differs:
 * it runs against real time and polls a recording speaker. A frame is 20 ms throughout, which is
 * why Tone(300, 20) makes exactly one.
 */
using Cardroom.Platform.Voice.Audio;
using Xunit;
using static Cardroom.Platform.Testing.ToneAnalysis;

namespace Cardroom.Platform.Tests.Voice;

public sealed class VoiceAudioTests
{
    [Fact]
    public void A_tone_survives_encoding_and_decoding()
    {
        // 400 ms is twenty whole frames. A length that is no multiple of FrameSamples would make
        // the last AsSpan in the loop throw.
        var tone = Tone(440, 400);
        var (encoder, decoder) = (new VoiceEncoder(), new VoiceDecoder());
        var decoded = new short[tone.Length];
        var packet = new byte[VoiceFormat.MaxPacketBytes];
        for (var at = 0; at < tone.Length; at += VoiceFormat.FrameSamples)
        {
            var length = encoder.Encode(tone.AsSpan(at, VoiceFormat.FrameSamples), packet);
            Assert.InRange(length, 10, 200);
            Assert.True(decoder.Decode(packet.AsSpan(0, length), decoded.AsSpan(at, VoiceFormat.FrameSamples)));
        }
        // The first half is left out so that the codec's start-up does not distort the measured
        // pitch and loudness.
        var settled = decoded.AsSpan(tone.Length / 2);
        Assert.InRange(Frequency(settled), 430, 450);
        Assert.InRange(Rms(settled) / Rms(tone), 0.7, 1.3);
    }

    [Fact]
    public void A_packet_the_codec_cannot_read_gives_silence_not_a_crash()
    {
        var frame = new short[VoiceFormat.FrameSamples];
        frame.AsSpan().Fill(99);
        var decoder = new VoiceDecoder();
        // The test passes when neither the unreadable bytes nor the concealment throws, and the
        // same decoder still accepts a good packet afterwards.
        decoder.Decode([0xFF, 0xFF, 0xFF], frame);
        decoder.Conceal(frame);
        Assert.True(decoder.Decode(EncodeOne(Tone(300, 20)), frame));
    }

    private static byte[] EncodeOne(short[] frame)
    {
        var packet = new byte[VoiceFormat.MaxPacketBytes];
        // Encode fills the buffer and returns the length before the range copies that many bytes
        // out. The encoder is new on each call, so no packet depends on an earlier one.
        return packet[..new VoiceEncoder().Encode(frame, packet)];
    }

    /// <summary>
    /// 1036 of a full scale of 32768 is about 0.0316, which is -30 dB. Fifteen silent frames of 20
    /// ms make the 300 ms of hang-over, so the gate still passes the fifteenth and closes on the
    /// sixteenth.
    /// </summary>
    public static TheoryData<string, double, int, bool> GateCases => new()
    {
        // what, amplitude of the frame, frames of silence after it, whether the gate is open then
        { "digital silence", 0, 0, false },
        { "hiss far below the threshold", 20, 0, false },
        { "speech at -30 dBFS", 1036, 0, true },
        { "the last frame of the 300 ms hang-over", 1036, 15, true },
        { "after the hang-over", 1036, 16, false },
    };

    [Theory]
    [MemberData(nameof(GateCases))]
    public void The_level_gate_passes_speech_and_its_hang_over_only(string what, double amplitude, int silentAfter, bool open)
    {
        var gate = new LevelGate();
        var frame = Tone(300, 20, amplitude);
        // With no silent frames to follow, the verdict on the tone itself is checked. Otherwise
        // each silent frame overwrites it and the last one counts.
        var passed = gate.Admit(frame);
        for (var i = 0; i < silentAfter; i++)
            passed = gate.Admit(new short[VoiceFormat.FrameSamples]);
        Assert.True(open == passed, what);
    }

    [Fact]
    public void The_jitter_buffer_waits_for_60_ms_then_plays_in_order_and_conceals_a_loss()
    {
        var buffer = new JitterBuffer();
        var outcomes = new List<string>();
        // Each pushed payload is its own sequence number, so "p4" shows which packet came out as
        // well as that one did.
        string Pull() => buffer.Pull(out var p) switch { JitterOutcome.Packet => "p" + p![0], var o => o.ToString() };
        buffer.Push(2, [2]);
        buffer.Push(1, [1]);
        // Two frames are 40 ms, short of the 60 ms needed, hence Silent. With 4 and 5 added,
        // playing starts at 1, and the missing 3 is concealed in its turn.
        outcomes.Add(Pull());
        buffer.Push(4, [4]);
        buffer.Push(5, [5]);
        for (var i = 0; i < 5; i++)
            outcomes.Add(Pull());
        // Frame 3 arrives after its place was concealed, so it is dropped and the count stays at
        // zero.
        buffer.Push(3, [3]);
        Assert.Equal(["Silent", "p1", "p2", "Concealed", "p4", "p5"], outcomes);
        Assert.Equal(0, buffer.Count);
    }

    [Fact]
    public void The_jitter_buffer_ends_a_spurt_after_five_losses_and_starts_the_next_afresh()
    {
        var buffer = new JitterBuffer();
        foreach (var n in new long[] { 1, 2, 3 })
            buffer.Push(n, [(byte)n]);
        // ToList makes the ten pulls happen once; a lazy query would pull again each time it was
        // enumerated.
        var outcomes = Enumerable.Range(0, 10).Select(_ => buffer.Pull(out byte[]? _)).ToList();
        Assert.Equal([JitterOutcome.Packet, JitterOutcome.Packet, JitterOutcome.Packet, .. Enumerable.Repeat(JitterOutcome.Concealed, 5), JitterOutcome.Silent, JitterOutcome.Silent], outcomes);
        foreach (var n in new long[] { 40, 41 })
            buffer.Push(n, [(byte)n]);
        // The new spurt has to gather three frames again. It then starts at 40, and the gap from 4
        // to 39 is not concealed.
        Assert.Equal(JitterOutcome.Silent, buffer.Pull(out _));
        buffer.Push(42, [42]);
        Assert.Equal(JitterOutcome.Packet, buffer.Pull(out var first));
        Assert.Equal(40, first![0]);
    }

    [Fact]
    public void The_jitter_buffer_cuts_a_backlog_and_drops_late_frames()
    {
        var buffer = new JitterBuffer();
        for (long n = 1; n <= 20; n++)
            buffer.Push(n, [(byte)n]);
        Assert.Equal(JitterBuffer.MaxFrames, buffer.Count);
        Assert.Equal(JitterOutcome.Packet, buffer.Pull(out var oldest));
        // The oldest frames are the ones cut, so 20 - MaxFrames + 1 is the first survivor. Frame 3
        // is then late, which holds while MaxFrames is at most 18.
        Assert.Equal(20 - JitterBuffer.MaxFrames + 1, oldest![0]);
        buffer.Push(3, [3]);
        Assert.Equal(JitterBuffer.MaxFrames - 1, buffer.Count);
    }

    [Fact]
    public void The_speaker_is_told_which_voices_of_each_frame_arrived_and_which_were_stood_in_for()
    {
        var speaker = new Testing.RecordingVoicePlayback();
        using var engine = new VoiceAudioEngine(new NullCapture(), speaker, new Logging.LogStream());
        var packet = EncodeOne(Tone(300, 20));
        // Both speakers have three packets waiting before Start, so their voices begin in the same
        // played frame and the pairs below line up.
        for (long n = 1; n <= 3; n++)
            engine.Receive("Ann", n, packet);
        engine.Receive("Bo", 1, new byte[] { 0xFF, 0xFF, 0xFF });
        engine.Receive("Bo", 2, new byte[] { 0xFF, 0xFF, 0xFF });
        engine.Receive("Bo", 3, packet);
        engine.Start((_, _) => { });
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // The engine plays on its own while the test waits. Thirty seconds is just an upper limit,
        // and later frames are cut off by the slice.
        while (speaker.FrameSources.Length < 10 && DateTime.UtcNow < deadline)
            Thread.Sleep(5);
        // Ann: three arrived, then five stood in for, then silent. Bo: two unreadable, one arrived, five stood in for.
        Assert.Equal([(1, 1), (1, 1), (2, 0), (0, 2), (0, 2), (0, 2), (0, 2), (0, 2), (0, 0), (0, 0)], speaker.FrameSources[..10]);
    }

    /// <summary>
    /// The two WithFormat rows each get one property wrong. In the last row, ten samples after a
    /// 44-byte header make 64 bytes, so cutting at 50 leaves 6 of the 20 data bytes the chunk
    /// declares.
    /// </summary>
    public static TheoryData<string, byte[]> BadWavFiles => new()
    {
        { "not a WAV file", "hello"u8.ToArray() },
        { "stereo", WithFormat(channels: 2, rate: 48_000) },
        { "44.1 kHz", WithFormat(channels: 1, rate: 44_100) },
        { "a chunk past the end", WavCapture.Write(new short[10])[..50] },
    };

    [Theory]
    [MemberData(nameof(BadWavFiles))]
    public void A_microphone_file_in_another_format_is_refused_clearly(string what, byte[] file)
    {
        var error = Assert.Throws<InvalidDataException>(() => new WavCapture(file));
        Assert.False(string.IsNullOrEmpty(error.Message), what);
    }

    [Fact]
    public void A_microphone_file_plays_its_samples_then_silence()
    {
        // 30 ms is a frame and a half. The same array is read into twice, so the zeros at the end
        // of the second read also prove that old samples were overwritten.
        var tone = Tone(500, 30);
        using var wav = new WavCapture(WavCapture.Write(tone));
        var frame = new short[VoiceFormat.FrameSamples];
        wav.Read(frame);
        Assert.Equal(tone[..VoiceFormat.FrameSamples], frame);
        wav.Read(frame);
        Assert.Equal(tone[VoiceFormat.FrameSamples..], frame[..(tone.Length - VoiceFormat.FrameSamples)]);
        Assert.All(frame[(tone.Length - VoiceFormat.FrameSamples)..], s => Assert.Equal(0, s));
    }

    private static byte[] WithFormat(ushort channels, uint rate)
    {
        var file = WavCapture.Write(new short[100]);
        // In a WAV header the channel count is at byte 22 and the sample rate at byte 24. Other
        // fields, such as the byte rate, keep what Write gave them.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(22), channels);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(24), rate);
        return file;
    }
}
