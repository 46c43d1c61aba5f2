using Cardroom.Platform.Logging;
using Cardroom.Platform.Services;
using Raylib_cs;

namespace Cardroom.Desktop.Audio;

/// <summary>
/// The desktop's sound effects: the synthesised clips loaded as sounds, each with a few voices so that one-shot
/// plays of the same clip overlap. A clip is found by the last part of its id ("sounds/drop1" plays "drop1").
/// Without a sound device the player stays silent and plays are ignored.
/// </summary>
internal sealed class RaylibAudioPlayer : IAudioPlayer, IDisposable
{
    private const int VoicesPerClip = 4;
    private readonly Dictionary<string, Voices> clips = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> reportedUnknown = new(StringComparer.OrdinalIgnoreCase);
    private readonly LogStream log;
    private readonly bool deviceOpen;

    private sealed class Voices
    {
        public required Sound Source;
        public required Sound[] Aliases;
        public int Next;
    }

    /// <summary>Opens the sound device (unless <paramref name="enabled"/> is false) and loads the clips.</summary>
    public RaylibAudioPlayer(LogStream log, bool enabled)
    {
        this.log = log;
        if (!enabled)
        {
            log.Log("audio: off");
            return;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("audio: no sound device; running silent");
            return;
        }
        deviceOpen = true;
        foreach (var name in SoundSynth.ClipNames)
            Load(name);
    }

    /// <summary>Whether sounds are really played.</summary>
    public bool IsAudible => deviceOpen;

    /// <inheritdoc />
    public void PlayOneShot(AudioClip clip, float volumeScale)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!deviceOpen)
            return;
        var name = clip.Id[(clip.Id.LastIndexOf('/') + 1)..];
        if (!clips.TryGetValue(name, out var voices))
        {
            if (reportedUnknown.Add(name))
                log.Warning($"audio: no clip '{clip.Id}'");
            return;
        }
        var voice = voices.Aliases[voices.Next];
        voices.Next = (voices.Next + 1) % voices.Aliases.Length;
        Raylib.SetSoundVolume(voice, Math.Clamp(volumeScale, 0, 1));
        Raylib.PlaySound(voice);
    }

    private void Load(string name)
    {
        var samples = SoundSynth.Make(name)!;
        var wav = WavWriter.Write(samples, SoundSynth.SampleRate);
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        try
        {
            var sound = Raylib.LoadSoundFromWave(wave);
            var aliases = new Sound[VoicesPerClip];
            aliases[0] = sound;
            for (var i = 1; i < aliases.Length; i++)
                aliases[i] = Raylib.LoadSoundAlias(sound);
            clips[name] = new Voices { Source = sound, Aliases = aliases };
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    public void Dispose()
    {
        if (!deviceOpen)
            return;
        foreach (var voices in clips.Values)
        {
            for (var i = 1; i < voices.Aliases.Length; i++)
                Raylib.UnloadSoundAlias(voices.Aliases[i]);
            Raylib.UnloadSound(voices.Source);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
