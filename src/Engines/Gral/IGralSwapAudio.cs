namespace Cardroom.Engines.Gral;

/// <summary>The swap sound of a Gral table, offered by table sounds that have it.</summary>
public interface IGralSwapAudio
{
    /// <summary>Plays the swap sound for <paramref name="swappedCount"/> exchanged cards.</summary>
    void startGralSwapAudio(int swappedCount);
}
