using System.Buffers.Binary;

namespace Cardroom.Platform.Voice.Audio;

/// <summary>
/// A WAV file as the microphone (tests, demonstrations): 16-bit PCM, mono, 48 kHz, played at real-time pace from the
/// start, then silence (or again from the start when looping). Another format is refused with a clear error.
/// </summary>
public sealed class WavCapture : IVoiceCapture
{
    private readonly short[] samples;
    private readonly bool loop;
    private readonly FramePacer pacer = new();
    private int position;

    /// <summary>Reads the samples of the WAV file at <paramref name="path"/>.</summary>
    public WavCapture(string path, bool loop = false) : this(File.ReadAllBytes(path), loop)
    {
    }

    /// <summary>Reads the samples of a WAV file's bytes.</summary>
    public WavCapture(ReadOnlySpan<byte> wav, bool loop = false)
    {
        samples = ReadSamples(wav);
        this.loop = loop;
    }

    /// <summary>Samples played so far.</summary>
    public int Position => position;

    /// <inheritdoc />
    public void Read(Span<short> frame)
    {
        pacer.Wait();
        var filled = 0;
        while (filled < frame.Length)
        {
            if (position >= samples.Length)
            {
                if (!loop || samples.Length == 0)
                {
                    frame[filled..].Clear();
                    return;
                }
                position = 0;
            }
            var n = Math.Min(frame.Length - filled, samples.Length - position);
            samples.AsSpan(position, n).CopyTo(frame[filled..]);
            (filled, position) = (filled + n, position + n);
        }
    }

    /// <inheritdoc />
    public void Dispose() { }

    /// <summary>The samples of a 16-bit PCM mono 48 kHz WAV file; <see cref="InvalidDataException"/> for anything else.</summary>
    public static short[] ReadSamples(ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a WAV file.");
        var at = 12;
        var formatSeen = false;
        while (at + 8 <= wav.Length)
        {
            var id = wav.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(at + 4, 4));
            at += 8;
            if (size > (uint)(wav.Length - at))
                throw new InvalidDataException("A WAV chunk runs past the end of the file.");
            var body = wav.Slice(at, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (body.Length < 16)
                    throw new InvalidDataException("The WAV format chunk is short.");
                var (format, channels, rate, bits) = (BinaryPrimitives.ReadUInt16LittleEndian(body), BinaryPrimitives.ReadUInt16LittleEndian(body[2..]),
                    BinaryPrimitives.ReadUInt32LittleEndian(body[4..]), BinaryPrimitives.ReadUInt16LittleEndian(body[14..]));
                if (format != 1 || channels != 1 || rate != VoiceFormat.SampleRate || bits != 16)
                    throw new InvalidDataException($"The microphone file must be 16-bit PCM, mono, {VoiceFormat.SampleRate} Hz.");
                formatSeen = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!formatSeen)
                    throw new InvalidDataException("The WAV data comes before its format.");
                var result = new short[body.Length / 2];
                for (var i = 0; i < result.Length; i++)
                    result[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]);
                return result;
            }
            at += (int)size + (int)(size & 1);
        }
        throw new InvalidDataException("The WAV file has no data.");
    }

    /// <summary>A 16-bit PCM mono 48 kHz WAV file holding <paramref name="samples"/> (tests write their microphones with it).</summary>
    public static byte[] Write(ReadOnlySpan<short> samples)
    {
        var bytes = new byte[44 + samples.Length * 2];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(36 + samples.Length * 2));
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], VoiceFormat.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], VoiceFormat.SampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)(samples.Length * 2));
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], samples[i]);
        return bytes;
    }
}
