using System.Globalization;
using Cardroom.App.Common;
using Cardroom.App.Shell;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Services;
using Cardroom.Platform.UI;

namespace Cardroom.App.Accounts;

/// <summary>
/// The ranking screen: the leader board of Dorvel and Vusk. A header shows the own name and statistics of the chosen
/// game; below it, the 50 players with the most rank points of that game, less those that never played it, each row
/// with its place (a medal for the first three), name, rank points, wins, games played and picture. Each opening
/// shows the Dorvel tab; leaving removes the rows.
/// </summary>
public sealed class Ranking : Component
{
    /// <summary>The names of the ranking panel's controls and of a row's.</summary>
    public static class Names
    {
        public const string DorvelSelected = "Dorvel_Selected";
        public const string Dorvel = "Dorvel";
        public const string VuskSelected = "Vusk_Selected";
        public const string Vusk = "Vusk";
        public const string Name = "name";
        public const string Rating = "rating";
        public const string Wins = "Pwins";
        public const string Played = "Plosses";
        public const string Back = "backButton";

        public const string RowPrefix = "RNK";
        public const string Rank = "rank";
        public const string Gold = "Icon_MedalGold";
        public const string Silver = "Icon_MedalSilver";
        public const string Bronze = "Icon_MedalBronze";
        public const string RowWins = "wins";
        public const string RowPlayed = "losts";
        public const string PlayWin = "playwin";
        public const string Picture = "Image_Character";

        /// <summary>The medals of the first three places, in order.</summary>
        public static readonly string[] Medals = [Gold, Silver, Bronze];
    }

    /// <summary>Game type of the first game.</summary>
    public const int DORVEL = 1;

    /// <summary>Game type of the second game.</summary>
    public const int VUSK = 2;

    /// <summary>How many documents the query reads, before those that never played are left out.</summary>
    public const int QueryLimit = 50;

    /// <summary>The toast when the device holds no player key.</summary>
    public const string NoKeyToast = "Ranking information not available at this time";

    /// <summary>The toast when the own record cannot be read.</summary>
    public const string NoRecordToast = "Ranking information not available at this time.";

    /// <summary>One ranking row (set by the scene builder).</summary>
    public GameObject? rowTemplate;

    /// <summary>The parent of the rows: the scroll view's content (set by the scene builder).</summary>
    public GameObject? content;

    /// <summary>An image object of the header; the own picture is not shown in it.</summary>
    public GameObject? myImg;

    // The refresh whose rows may still be added; a tab switch or leaving the panel ends it.
    private CancellationTokenSource? refreshing;

    private static Utilities? Ui => Utilities.inst;

    /// <inheritdoc />
    protected override void Start()
    {
        Navigator.screenChangedTo += screenChangedTo;
        Navigator.screenLeaving += screenLeaving;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Navigator.screenChangedTo -= screenChangedTo;
        Navigator.screenLeaving -= screenLeaving;
        EndRefresh();
    }

    /// <summary>Each opening shows the Dorvel tab.</summary>
    public void screenChangedTo(GameObject panel)
    {
        if (panel.Name == GameObject.Name)
            switchToDorvel();
    }

    /// <summary>Leaving removes the rows.</summary>
    public void screenLeaving(GameObject panel)
    {
        if (panel.Name == GameObject.Name)
            removeData();
    }

    /// <summary>The Dorvel tab: its look, then the rows of a new query.</summary>
    public void switchToDorvel() => SwitchTo(DORVEL);

    /// <summary>The Vusk tab: its look, then the rows of a new query.</summary>
    public void switchToVusk() => SwitchTo(VUSK);

    /// <summary>Back to the home screen.</summary>
    public void goBack() => GetComponentInParent<Navigator>()?.gotoHome();

    /// <summary>Destroys every row, and ends a refresh still waiting so that it adds none.</summary>
    public void removeData()
    {
        EndRefresh();
        if (content is null)
            return;
        foreach (var row in content.Children.Where(c => c.Name.StartsWith(Names.RowPrefix, StringComparison.Ordinal)).ToList())
            GameObject.Scene?.Destroy(row);
    }

    /// <summary>Fills the header and the rows of <paramref name="gameType"/>; nobody waits.</summary>
    public void refreshData(int gameType)
    {
        EndRefresh();
        refreshing = new CancellationTokenSource();
        Host.Observe(RefreshAsync(gameType, refreshing.Token));
    }

    /// <summary>The picture loader's answer; the rows show their pictures through their own image objects.</summary>
    public void profileImageLoaded(string key, Texture? img, float zoom)
    {
    }

    private void SwitchTo(int gameType)
    {
        var dorvel = gameType == DORVEL;
        Ui?.showObj(GameObject, Names.DorvelSelected, dorvel);
        Ui?.showObj(GameObject, Names.Dorvel, !dorvel);
        Ui?.showObj(GameObject, Names.VuskSelected, !dorvel);
        Ui?.showObj(GameObject, Names.Vusk, dorvel);
        removeData();
        refreshData(gameType);
    }

    private async Task RefreshAsync(int gameType, CancellationToken overtaken)
    {
        var registry = GetComponentInParent<RegistryMgr>();
        var users = GetComponentInParent<CirrusMgr>()?.GetRegDocumentRef();
        var key = this.Settings()?.GetString(CirrusMgr.PREFKEY_PLAYERID, "") ?? "";
        if (key.Length == 0)
        {
            Leave(NoKeyToast);
            return;
        }
        if (registry is not null)
            await registry.fetchRegistry(key, true);
        if (overtaken.IsCancellationRequested)
            return;
        if (registry?.registery is not { } own || users is null)
        {
            Leave(NoRecordToast);
            return;
        }
        var game = RankedGame.Of(gameType);
        Ui?.SetPlainText(GameObject, Names.Name, own.nm);
        requestPicture(key, null);
        Ui?.setTextForChildUnderCmp(GameObject, Names.Rating, Number(game.Rank(own)));
        Ui?.setTextForChildUnderCmp(GameObject, Names.Wins, Number(game.Won(own)));
        Ui?.setTextForChildUnderCmp(GameObject, Names.Played, Number(game.Played(own)));

        var top = await users.OrderByDescending(game.SortField).Limit(QueryLimit).GetSnapshotAsync();
        if (overtaken.IsCancellationRequested)
            return;
        var kept = new List<Registry>();
        foreach (var document in top.Documents)
        {
            var record = new Registry(document.ToDictionary(), true, Host.Log);
            if (game.Played(record) == 0 && game.Rank(record) == RegistryMgr.INITIAL_SCORE)
                continue;
            record.key = document.Id;
            kept.Add(record);
        }
        for (var n = 0; n < kept.Count; n++)
            AddRow(n, kept[n], game);
    }

    private void AddRow(int place, Registry record, RankedGame game)
    {
        if (rowTemplate is null || content is null)
            return;
        var row = rowTemplate.Instantiate(content);
        row.SetActive(true);
        row.Name = Names.RowPrefix + record.key;
        Ui?.showObj(row, Names.Rank, place >= Names.Medals.Length);
        for (var m = 0; m < Names.Medals.Length; m++)
            Ui?.showObj(row, Names.Medals[m], m == place);
        if (place >= Names.Medals.Length)
            Ui?.setTextForChildUnderCmp(row, Names.Rank, Number(place + 1));
        Ui?.SetPlainText(row, Names.Name, record.nm);
        Ui?.setTextForChildUnderCmp(row, Names.Rating, Number(game.Rank(record)));
        Ui?.setTextForChildUnderCmp(row, Names.RowWins, Number(game.Won(record)));
        Ui?.setTextForChildUnderCmp(row, Names.RowPlayed, Number(game.Played(record)));
        Ui?.setTextForChildUnderCmp(row, Names.PlayWin, Number(game.Won(record)) + " of " + Number(game.Played(record)));
        requestPicture(record.key!, Utilities.findChild(row, Names.Picture));
    }

    // The picture of the player <key> into <image> (none: the header's, whose answer is not shown).
    private void requestPicture(string key, GameObject? image)
    {
        if (ProfileImgMgr.inst is { } pictures)
            Host.Observe(pictures.loadProfileAndCallback(key, profileImageLoaded, image?.GetComponent<Image>(), false));
    }

    private void Leave(string toast)
    {
        Ui?.showPopupsMsg(toast, Utilities.ToastMs);
        goBack();
    }

    private void EndRefresh()
    {
        refreshing?.Cancel();
        refreshing?.Dispose();
        refreshing = null;
    }

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);
}
