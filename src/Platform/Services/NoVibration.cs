namespace Cardroom.Platform.Services;

/// <summary>The vibration of a host without a device to shake: does nothing.</summary>
public sealed class NoVibration : IVibration
{
    /// <inheritdoc />
    public void Vibrate()
    {
    }
}
