using Cardroom.App.Accounts;
using Cardroom.App.Common;
using Cardroom.Engines.Replays;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Replays;

/// <summary>
/// The replay list, an overlay the lobby makes from its template: three tabs (the player's own games, the most played,
/// the newest), a row per stored game under <see cref="rowContent"/>, and a back button. A row opens its game on the
/// first game's table.
/// </summary>
public sealed class ReplayScreenMgr : Component
{
    /// <summary>The resource path of the screen's template.</summary>
    public const string TemplatePath = "Replays/ReplayScreen";

    /// <summary>The list type of the player's own games.</summary>
    public const int MYGAMES = CirrusMgr.MYGAMES;

    /// <summary>The list type of the most played games.</summary>
    public const int POPULAR = CirrusMgr.POPULAR;

    /// <summary>The list type of the newest games.</summary>
    public const int NEW = CirrusMgr.NEW;

    /// <summary>The child names of the screen.</summary>
    public static class Names
    {
        /// <summary>The focus marks of the three tabs.</summary>
        public const string MyFocus = "MyFocus", PopFocus = "PopFocus", NewFocus = "NewFocus";
    }

    // The last tab pressed: a list that arrives after a later press is dropped.
    private int request;

    /// <summary>The container the rows are made under (set in the scene).</summary>
    public GameObject? rowContent;

    /// <summary>The template of one row, carrying a <see cref="ReplayRowManager"/> (set in the scene).</summary>
    public GameObject? rowTemplate;

    /// <summary>The rows shown now.</summary>
    public List<GameObject> objList = new();

    /// <summary>The cloud gateway the lists come from; set by <see cref="init"/>.</summary>
    public CirrusMgr? cirrus;

    /// <inheritdoc />
    protected override void Awake()
    {
        // A copy of the template keeps no listeners: each list wires its own buttons.
        Wire(ReplayScreenView.MyButton, showMyGames);
        Wire(ReplayScreenView.PopButton, showMostPlayed);
        Wire(ReplayScreenView.NewButton, showPopularThisWeek);
        Wire(ReplayScreenView.BackButton, back);
    }

    private void Wire(string name, System.Action action)
    {
        if (Utilities.getCanvasComponent<Platform.UI.Button>(GameObject, name) is { } button)
            button.Clicked += action;
    }

    /// <inheritdoc />
    protected override void OnCloned(CloneMap map)
    {
        rowContent = map.Map(rowContent);
        objList = new();
    }

    /// <summary>Keeps the gateway and opens the own-games tab.</summary>
    public void init(CirrusMgr? gateway)
    {
        cirrus = gateway;
        showMyGames();
    }

    /// <summary>The own-games tab.</summary>
    public void showMyGames() => ShowTab(MYGAMES, Names.MyFocus);

    /// <summary>The most-played tab.</summary>
    public void showMostPlayed() => ShowTab(POPULAR, Names.PopFocus);

    /// <summary>The newest-games tab.</summary>
    public void showPopularThisWeek() => ShowTab(NEW, Names.NewFocus);

    private void ShowTab(int type, string focus)
    {
        foreach (var mark in new[] { Names.MyFocus, Names.PopFocus, Names.NewFocus })
            Utilities.inst?.showObj(GameObject, mark, mark == focus);
        var asked = ++request;
        if (cirrus is { } gateway)
            Host.Observe(FillAsync(gateway, type, asked));
    }

    private async Task FillAsync(CirrusMgr gateway, int type, int asked)
    {
        List<ReplayData> replays;
        try
        {
            replays = await gateway.getGameReplayList(type);
        }
        catch (Exception e)
        {
            // The rows shown stay under the newly marked tab.
            Host.Log.Warning("Replays: the list could not be read: " + e.Message);
            return;
        }
        if (asked == request && !IsDestroyed)
            updateList(replays);
    }

    /// <summary>Replaces the rows with one per entry, in order; entries that are none are skipped.</summary>
    public void updateList(IEnumerable<ReplayData?> replays)
    {
        ArgumentNullException.ThrowIfNull(replays);
        foreach (var row in objList)
            GameObject.Scene?.Destroy(row);
        objList = new();
        if (rowTemplate is null || rowContent is null)
            return;
        foreach (var replay in replays)
        {
            if (replay is null)
                continue;
            var row = rowTemplate.Instantiate(rowContent);
            row.SetActive(true);
            row.GetComponent<ReplayRowManager>()?.init(replay, GameObject);
            objList.Add(row);
        }
    }

    /// <summary>The back button: the overlay goes, and the lobby beneath shows again.</summary>
    public void back() => GameObject.Scene?.Destroy(GameObject);

    /// <summary>Hides every row.</summary>
    public void removeAll()
    {
        foreach (var row in objList)
            row.SetActive(false);
    }
}
