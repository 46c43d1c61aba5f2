namespace Cardroom.Platform.Services;

/// <summary>Plays one-shot sound effects; plays overlap.</summary>
public interface IAudioPlayer
{
    /// <summary>Starts <paramref name="clip"/> once at <paramref name="volumeScale"/> (0 to 1).</summary>
    void PlayOneShot(AudioClip clip, float volumeScale);
}
