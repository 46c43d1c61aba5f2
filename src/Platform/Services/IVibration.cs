namespace Cardroom.Platform.Services;

/// <summary>The device's vibration (a logged no-op on the desktop).</summary>
public interface IVibration
{
    /// <summary>One short vibration.</summary>
    void Vibrate();
}
