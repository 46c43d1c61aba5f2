using System.Globalization;
using Cardroom.App.Common;
using Cardroom.App.Shell;
using Cardroom.Engines.Replays;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Replays;

/// <summary>One row of the replay list: the four players, the date, both scores and the winner's mark; pressing it
/// closes the list and plays the game back.</summary>
public sealed class ReplayRowManager : Component
{
    /// <summary>The child names of a row.</summary>
    public static class Names
    {
        /// <summary>The players of seats 1 to 4.</summary>
        public static readonly string[] Players = ["player1", "player2", "player3", "player4"];

        /// <summary>The date, the scores and the winner's marks.</summary>
        public const string Date = "date", Team1 = "team1", Team2 = "team2", Team1Win = "team1Win", Team2Win = "team2Win";
    }

    /// <summary>The replay's id.</summary>
    public string? id;

    /// <summary>The summary the row shows.</summary>
    public ReplayData? data;

    /// <summary>The list's root object, removed when the row is chosen.</summary>
    public GameObject? screenMgr;

    /// <inheritdoc />
    protected override void Awake()
    {
        if (GetComponent<Platform.UI.Button>() is { } button)
            button.Clicked += rowSelected;
    }

    /// <summary>Fills the row from <paramref name="data"/>.</summary>
    public void init(ReplayData data, GameObject? replayScreenMgr)
    {
        ArgumentNullException.ThrowIfNull(data);
        screenMgr = replayScreenMgr;
        id = data.game_id;
        this.data = data;
        var ui = Utilities.inst;
        for (var seat = 1; seat <= 4; seat++)
            ui?.setTextForChildUnderCmp(GameObject, Names.Players[seat - 1], data.PlayerName(seat));
        // Stored in UTC; shown as a short date of the player's own time and region.
        ui?.setTextForChildUnderCmp(GameObject, Names.Date, data.date.ToLocalTime().ToString("d", CultureInfo.CurrentCulture));
        var result = data.game_result;
        ui?.setTextForChildUnderCmp(GameObject, Names.Team1, (result?.team1Score ?? 0).ToString(CultureInfo.InvariantCulture));
        ui?.setTextForChildUnderCmp(GameObject, Names.Team2, (result?.team2Score ?? 0).ToString(CultureInfo.InvariantCulture));
        ui?.showObj(GameObject, Names.Team1Win, result?.winning_team == 1);
        ui?.showObj(GameObject, Names.Team2Win, result?.winning_team == 2);
    }

    /// <summary>The row's button: the list goes and the game plays on the first game's table.</summary>
    public void rowSelected()
    {
        if (data is null || GameObject.Parent?.GetComponentInParent<Navigator>() is not { } navigator)
            return;
        if (screenMgr is not null)
            GameObject.Scene?.Destroy(screenMgr);
        navigator.gotoMultiDorvelAsReplay(data);
    }
}
