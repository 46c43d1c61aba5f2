using Cardroom.Platform.Cameras;
using Cardroom.Platform.Logging;

namespace Cardroom.Platform.Services;

/// <summary>
/// The device services of one host: sound, vibration, the URL opener, cameras, screen sleep, frame rate and image
/// downloads. A new set holds the headless implementations, which do nothing (no sound, no vibration, no pages,
/// no downloads); <see cref="CreateDesktop"/> gives the desktop's, and tests put recording ones in their place.
/// </summary>
public sealed class PlatformServices
{
    /// <summary>One-shot sound effects.</summary>
    public IAudioPlayer Audio { get; set; } = new SilentAudioPlayer();

    /// <summary>Vibration.</summary>
    public IVibration Vibration { get; set; } = new NoVibration();

    /// <summary>The URL opener.</summary>
    public IUrlOpener Urls { get; set; } = new NoUrlOpener();

    /// <summary>Image GET.</summary>
    public IImageDownloader Images { get; set; } = new NoImageDownloader();

    /// <summary>Slow work kept off the main thread; the headless set runs it at once.</summary>
    public IBackgroundWork Background { get; set; } = new InlineBackgroundWork();

    /// <summary>The cameras; the headless set has none.</summary>
    public ICameraService Camera { get; set; } = new NoCamera();

    /// <summary>Screen sleep.</summary>
    public ScreenSleepSetting ScreenSleep { get; } = new();

    /// <summary>Frame rate.</summary>
    public FrameRateSetting FrameRate { get; } = new();

    /// <summary>The desktop's services; <paramref name="audio"/> comes from the desktop program's sound device.</summary>
    public static PlatformServices CreateDesktop(LogStream log, IAudioPlayer audio) => new()
    {
        Audio = audio ?? throw new ArgumentNullException(nameof(audio)),
        Vibration = new LoggedVibration(log),
        Urls = new DesktopUrlOpener(log),
        Images = new HttpImageDownloader(),
        Background = new ThreadPoolBackgroundWork(),
        Camera = new V4l2Camera(log),
    };
}
