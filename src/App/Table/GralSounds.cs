using Cardroom.Engines.Gral;
using Cardroom.Engines.Table;

namespace Cardroom.App.Table;

/// <summary>The table sounds as the third game's seat clients reach them: the deal and the swap.</summary>
internal sealed class GralSounds(AudioMgr audio) : IAudioMgr, IGralSwapAudio
{
    public void startDealingAudio() => audio.startDealingAudio();

    public void startGralSwapAudio(int swappedCount) => audio.startGralSwapAudio(swappedCount);
}
