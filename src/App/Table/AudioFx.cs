namespace Cardroom.App.Table;

/// <summary>What the table's repeat player repeats.</summary>
public enum AudioFx
{
    dealing = 0,
    handWin = 1,
    cardSwap = 2,
    setWin = 3,
    setLoose = 4,
    gameWin = 5,
    gameLoose = 6,
}
