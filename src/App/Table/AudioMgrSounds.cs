using Cardroom.Engines.Table;

namespace Cardroom.App.Table;

/// <summary>The table sounds as the seat clients reach them through their context.</summary>
internal sealed class AudioMgrSounds(AudioMgr audio) : IAudioMgr
{
    public void startDealingAudio() => audio.startDealingAudio();
}
