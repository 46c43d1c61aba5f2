namespace Cardroom.Desktop.Audio;

/// <summary>
/// Makes the table's sound effects from noise and tones: card drops (a soft slap, one voice per side of the table),
/// the gathering of a won trick, the riffle of a deal and of a swap, the thump of a top play and short interface clicks.
/// Every clip is the same each time it is made.
/// </summary>
internal static class SoundSynth
{
    /// <summary>The sample rate of every clip.</summary>
    public const int SampleRate = 44100;

    /// <summary>The names of the clips this synthesiser makes.</summary>
    public static readonly IReadOnlyList<string> ClipNames = new[]
    {
        "drop1", "drop2", "drop3", "drop4", "drop5", "pick1", "pick2", "pick3", "swap1", "swap2", "swap3", "playedTop",
        "uiClick", "uiElementUpdate", "uiScreenUpdate", "uiSuccess", "uiFailed",
    };

    /// <summary>The samples (-1 to 1) of the clip named <paramref name="name"/> (letter case ignored), or null for an unknown name.</summary>
    public static float[]? Make(string name) => Limit(name.ToLowerInvariant() switch
    {
        "drop1" => Drop(seed: 11, brightness: 0.55f, thump: 150),
        "drop2" => Drop(seed: 12, brightness: 0.45f, thump: 130),
        "drop3" => Drop(seed: 13, brightness: 0.65f, thump: 170),
        "drop4" => Drop(seed: 14, brightness: 0.5f, thump: 160),
        "drop5" => Drop(seed: 15, brightness: 0.4f, thump: 120),
        "pick1" => Swoosh(seed: 21, seconds: 0.22f, from: 0.15f, to: 0.6f),
        "pick2" => Swoosh(seed: 22, seconds: 0.26f, from: 0.2f, to: 0.7f),
        "pick3" => Swoosh(seed: 23, seconds: 0.3f, from: 0.1f, to: 0.5f),
        "swap1" => Riffle(seed: 31, flicks: 6, seconds: 0.25f),
        "swap2" => Riffle(seed: 32, flicks: 16, seconds: 0.7f),
        "swap3" => Riffle(seed: 33, flicks: 10, seconds: 0.4f),
        "playedtop" => Top(),
        "uiclick" => Tone(seed: 41, hz: 1200, seconds: 0.04f, level: 0.3f),
        "uielementupdate" => Tone(seed: 42, hz: 700, seconds: 0.07f, level: 0.25f),
        "uiscreenupdate" => Tone(seed: 43, hz: 520, seconds: 0.1f, level: 0.25f),
        "uisuccess" => Chime(new[] { 660f, 990f }, 0.3f),
        "uifailed" => Chime(new[] { 330f, 247f }, 0.3f),
        _ => null,
    });

    // Layered voices can add up past full scale; such a clip is turned down to a peak of 0.9 rather than clipped.
    private static float[]? Limit(float[]? samples)
    {
        if (samples is null || samples.Length == 0)
            return samples;
        var peak = samples.Max(MathF.Abs);
        if (peak > 0.9f)
            for (var i = 0; i < samples.Length; i++)
                samples[i] *= 0.9f / peak;
        return samples;
    }

    private static float[] Drop(int seed, float brightness, float thump)
    {
        var n = (int)(SampleRate * 0.12f);
        var output = new float[n];
        var noise = new Noise(seed);
        var low = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            low += brightness * (noise.Next() - low);
            var slap = low * MathF.Exp(-t * 55);
            var body = 0.5f * MathF.Sin(2 * MathF.PI * thump * t) * MathF.Exp(-t * 40);
            output[i] = 0.8f * (slap + body) * Attack(i, 40);
        }
        return output;
    }

    private static float[] Swoosh(int seed, float seconds, float from, float to)
    {
        var n = (int)(SampleRate * seconds);
        var output = new float[n];
        var noise = new Noise(seed);
        float low = 0, band = 0;
        for (var i = 0; i < n; i++)
        {
            var p = i / (float)n;
            var cut = from + (to - from) * p;
            low += cut * (noise.Next() - low);
            band += 0.05f * (low - band);
            var envelope = MathF.Sin(MathF.PI * p);
            output[i] = 0.7f * (low - band) * envelope * envelope;
        }
        return output;
    }

    private static float[] Riffle(int seed, int flicks, float seconds)
    {
        var n = (int)(SampleRate * seconds) + SampleRate / 20;
        var output = new float[n];
        var noise = new Noise(seed);
        for (var f = 0; f < flicks; f++)
        {
            var start = (int)(SampleRate * seconds * f / flicks + noise.Next() * SampleRate * 0.004f);
            var low = 0f;
            for (var i = 0; i < SampleRate / 25 && start + i < n; i++)
            {
                if (start + i < 0)
                    continue;
                low += 0.5f * (noise.Next() - low);
                output[start + i] += 0.55f * low * MathF.Exp(-i / (SampleRate * 0.008f)) * Attack(i, 20);
            }
        }
        return output;
    }

    private static float[] Top()
    {
        var n = (int)(SampleRate * 0.7f);
        var output = new float[n];
        var noise = new Noise(51);
        var low = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            low += 0.35f * (noise.Next() - low);
            var crack = low * MathF.Exp(-t * 30);
            var boom = MathF.Sin(2 * MathF.PI * (70 + 60 * MathF.Exp(-t * 25)) * t) * MathF.Exp(-t * 9);
            var ring = 0.25f * (MathF.Sin(2 * MathF.PI * 880 * t) + 0.6f * MathF.Sin(2 * MathF.PI * 1320 * t)) * MathF.Exp(-t * 6);
            output[i] = 0.7f * (crack + boom + ring) * Attack(i, 30);
        }
        return output;
    }

    private static float[] Tone(int seed, float hz, float seconds, float level)
    {
        var n = (int)(SampleRate * seconds);
        var output = new float[n];
        var noise = new Noise(seed);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            output[i] = level * (MathF.Sin(2 * MathF.PI * hz * t) + 0.1f * noise.Next()) * MathF.Exp(-t * 60 / seconds / 10) * Attack(i, 30);
        }
        return output;
    }

    private static float[] Chime(float[] notes, float seconds)
    {
        var n = (int)(SampleRate * seconds);
        var output = new float[n];
        var part = n / notes.Length;
        for (var k = 0; k < notes.Length; k++)
            for (var i = 0; i < n - k * part; i++)
            {
                var t = i / (float)SampleRate;
                output[k * part + i] += 0.25f * MathF.Sin(2 * MathF.PI * notes[k] * t) * MathF.Exp(-t * 12) * Attack(i, 30);
            }
        return output;
    }

    // A few samples of fade-in keep a clip from starting with a click.
    private static float Attack(int i, int length) => i >= length ? 1 : i / (float)length;

    private struct Noise
    {
        private uint state;

        public Noise(int seed) => state = (uint)seed * 2654435761u + 1;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2 - 1;
        }
    }
}
