using Cardroom.Platform.Logging;
using Cardroom.Platform.Voice.Alsa;

namespace Cardroom.Platform.Voice.Audio;

/// <summary>Opens the microphone and the speaker for voice: the system's sound devices, or a WAV file as the
/// microphone; a device that cannot be opened is replaced by a null one, with one log line.</summary>
public static class VoiceDevices
{
    /// <summary>The capture and playback devices: <paramref name="wavMicrophone"/> (when given) or the ALSA PCM
    /// <paramref name="captureName"/>, and the PCM <paramref name="playbackName"/>. The sound library's own error
    /// printing goes to <paramref name="log"/>.</summary>
    public static (IVoiceCapture Capture, IVoicePlayback Playback) Open(LogStream log, string? wavMicrophone = null,
        string captureName = "default", string playbackName = "default")
    {
        ArgumentNullException.ThrowIfNull(log);
        var problems = new List<string>();
        IVoiceCapture? capture = null;
        IVoicePlayback? playback = null;
        if (!string.IsNullOrEmpty(wavMicrophone))
        {
            try
            {
                capture = new WavCapture(wavMicrophone, loop: true);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                problems.Add($"the microphone file {wavMicrophone}: {e.Message}");
            }
        }
        try
        {
            AlsaNative.RouteErrors(log.Warning);
            capture ??= Try(() => AlsaPcm.Open(captureName, capture: true), problems);
            playback = Try(() => AlsaPcm.Open(playbackName, capture: false), problems);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problems.Add("the sound library (libasound.so.2) is not installed");
        }
        if (problems.Count > 0)
            log.Warning("Voice: no sound device (" + string.Join("; ", problems) + "); voice goes on without it.");
        return (capture ?? new NullCapture(), playback ?? new NullPlayback());
    }

    private static AlsaPcm? Try(Func<AlsaPcm> open, List<string> problems)
    {
        try
        {
            return open();
        }
        catch (AlsaException e)
        {
            problems.Add(e.Message.TrimEnd('.'));
            return null;
        }
    }
}
