using Cardroom.Platform.Services;

namespace Cardroom.Platform.Testing;

/// <summary>The test vibration: counts the vibrations asked for.</summary>
public sealed class RecordingVibration : IVibration
{
    /// <summary>How many vibrations were asked for.</summary>
    public int Count { get; private set; }

    /// <inheritdoc />
    public void Vibrate() => Count++;
}
