namespace Cardroom.Engines.Table;

/// <summary>The table sounds that the seat clients start.</summary>
public interface IAudioMgr
{
    /// <summary>Plays the dealing sound.</summary>
    void startDealingAudio();
}
