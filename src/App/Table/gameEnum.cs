namespace Cardroom.App.Table;

/// <summary>Which game's popups a popup manager closes.</summary>
public enum gameEnum
{
    /// <summary>The first game.</summary>
    Dorvel = 0,

    /// <summary>The second game.</summary>
    Vusk = 1,

    /// <summary>The third game.</summary>
    Gral = 2,
}
