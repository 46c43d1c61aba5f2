namespace Cardroom.Platform.Services;

/// <summary>The sound of a host without a sound device (a game server's room, the simulator): plays nothing.</summary>
public sealed class SilentAudioPlayer : IAudioPlayer
{
    /// <inheritdoc />
    public void PlayOneShot(AudioClip clip, float volumeScale)
    {
    }
}
