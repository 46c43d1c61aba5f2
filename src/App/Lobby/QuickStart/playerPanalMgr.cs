using System.Globalization;
using Cardroom.App.Common;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Lobby.QuickStart;

/// <summary>One of the quick-start panel's four player panels ("p1" to "p4", the number is the seat): the player's
/// name, rank points and wins and losses.</summary>
public sealed class playerPanalMgr : Component
{
    /// <summary>The child texts of a player panel.</summary>
    public const string NameText = "name", ScoreText = "score", WinLossText = "winloss";

    /// <summary>The image that receives the player's picture.</summary>
    public GameObject? profileImage;

    /// <summary>The player shown.</summary>
    public string playerName = "";

    /// <summary>Stored, not shown.</summary>
    public int rank, level;

    /// <summary>Games won, games lost and rank points.</summary>
    public int wins, losses, rating;

    /// <summary>Stores the player and writes the name, the rank points and "wins/losses".</summary>
    public void setupPlayer(string _name, int _wins, int _losses, int _level, int _rank, int _rating)
    {
        playerName = _name ?? "";
        wins = _wins;
        losses = _losses;
        level = _level;
        rank = _rank;
        rating = _rating;
        Utilities.inst?.SetPlainText(GameObject, NameText, playerName);
        Utilities.inst?.setTextForChildUnderCmp(GameObject, ScoreText, rating.ToString(CultureInfo.InvariantCulture));
        Utilities.inst?.setTextForChildUnderCmp(GameObject, WinLossText,
            wins.ToString(CultureInfo.InvariantCulture) + "/" + losses.ToString(CultureInfo.InvariantCulture));
    }
}
