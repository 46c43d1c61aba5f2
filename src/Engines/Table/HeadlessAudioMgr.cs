namespace Cardroom.Engines.Table;

/// <summary>Table sounds that play nothing.</summary>
public sealed class HeadlessAudioMgr : IAudioMgr
{
    /// <summary>The one instance; it holds no state.</summary>
    public static HeadlessAudioMgr Instance { get; } = new();

    /// <inheritdoc />
    public void startDealingAudio() { }
}
