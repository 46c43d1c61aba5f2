/*
 * Turns samples into a complete WAV file in one array sized up front: a fixed 44-byte header, then
 * two little-endian bytes per sample, so each offset is known before writing.
 */
using System.Buffers.Binary;

namespace Cardroom.Desktop.Audio;

/// <summary>Writes mono samples (-1 to 1) as a 16-bit PCM WAV file in memory.</summary>
internal static class WavWriter
{
    /// <summary>The WAV bytes of <paramref name="samples"/> at <paramref name="sampleRate"/>; samples outside -1 to 1 are clipped.</summary>
    public static byte[] Write(ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        const int channels = 1, bytesPerSample = 2, header = 44;
        var dataLength = samples.Length * bytesPerSample;
        var bytes = new byte[header + dataLength];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The size field leaves out itself and the four bytes before it: 100 samples give 200 data
        // bytes and 36 + 200 = 236 here.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], header - 8 + dataLength);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 8 * bytesPerSample);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataLength);
        for (var i = 0; i < samples.Length; i++)
        {
            // NaN passes through Math.Clamp unchanged, so non-finite samples become silence first.
            // Full scale is 32767 both ways: -1 gives -32767, and 0.5 gives 16383.5, rounded to
            // the even 16384.
            var s = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            BinaryPrimitives.WriteInt16LittleEndian(span[(header + i * bytesPerSample)..], (short)MathF.Round(s * short.MaxValue));
        }
        return bytes;
    }
}
