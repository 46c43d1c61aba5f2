using Cardroom.Engines.Gral;
using Cardroom.Engines.Table;

namespace Cardroom.App.Table;

/// <summary>The table sounds as the seat clients reach them through their context: the deal and the third game's swap.</summary>
internal sealed class AudioMgrSounds(AudioMgr audio) : IAudioMgr, IGralSwapAudio
{
    public void startDealingAudio() => audio.startDealingAudio();

    public void startGralSwapAudio(int swappedCount) => audio.startGralSwapAudio(swappedCount);
}
