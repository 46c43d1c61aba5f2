using Cardroom.Platform.Services;

namespace Cardroom.Platform.Testing;

/// <summary>The test audio player: plays nothing and records every play in order.</summary>
public sealed class RecordingAudioPlayer : IAudioPlayer
{
    private readonly List<(AudioClip Clip, float Volume)> plays = new();

    /// <summary>Every play so far: clip and volume scale.</summary>
    public IReadOnlyList<(AudioClip Clip, float Volume)> Plays => plays;

    /// <inheritdoc />
    public void PlayOneShot(AudioClip clip, float volumeScale)
    {
        ArgumentNullException.ThrowIfNull(clip);
        plays.Add((clip, volumeScale));
    }

    /// <summary>Forgets the plays so far.</summary>
    public void Clear() => plays.Clear();
}
