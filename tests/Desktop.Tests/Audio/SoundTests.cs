/*
 * Checks the bytes of the WAV writer and the clips that the synthesizer makes by name, without
 * playing anything. Clips are compared as float samples, so no audio device is involved.
 */
using System.Buffers.Binary;
using Cardroom.Desktop.Audio;

namespace Cardroom.Desktop.Tests.Audio;

public sealed class SoundTests
{
    [Fact]
    public void Wav_bytes_carry_a_mono_16_bit_header_and_clipped_samples()
    {
        var wav = WavWriter.Write(new[] { 0f, 1f, -1f, 2f, float.NaN }, 22050);
        var span = wav.AsSpan();
        Assert.Equal("RIFF"u8.ToArray(), span[..4].ToArray());
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[22..]));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(span[24..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(span[34..]));
        // The data size is in bytes: five samples of two bytes each, starting after the 44-byte
        // header.
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(span[40..]));
        var samples = Enumerable.Range(0, 5).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i))).ToArray();
        // Full scale is symmetric, so -1 becomes -32767 and not short.MinValue; 2 is clipped to
        // the maximum and NaN becomes silence.
        Assert.Equal(new short[] { 0, short.MaxValue, -short.MaxValue, short.MaxValue, 0 }, samples);
    }

    [Fact]
    public void Every_table_clip_is_short_audible_and_within_range_and_the_same_each_time()
    {
        foreach (var name in SoundSynth.ClipNames)
        {
            var samples = SoundSynth.Make(name)!;
            // From a fiftieth of a second up to one second.
            Assert.InRange(samples.Length, SoundSynth.SampleRate / 50, SoundSynth.SampleRate);
            Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
            Assert.True(samples.Max(MathF.Abs) > 0.05f, $"{name} is silent");
            // A second call under the upper-case name must give equal samples, which proves both
            // repeatable synthesis and a lookup that ignores case.
            Assert.Equal(samples, SoundSynth.Make(name.ToUpperInvariant()));
        }
        Assert.Null(SoundSynth.Make("drop9"));
    }

    [Fact]
    public void The_table_clip_fields_all_have_a_sound()
    {
        foreach (var field in new[] { "drop1", "drop2", "drop3", "drop4", "drop5", "pick1", "pick2", "pick3", "swap1", "swap2", "swap3", "playedTop" })
            Assert.Contains(field, SoundSynth.ClipNames);
    }
}
