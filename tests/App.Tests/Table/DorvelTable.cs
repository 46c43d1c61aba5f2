using Cardroom.App.Scenes;
using Cardroom.App.Table;
using Cardroom.App.Tests.Shell;
using Cardroom.Engines.Dorvel;

namespace Cardroom.App.Tests.Table;

/// <summary>
/// The whole app without a cloud, at home, with a player who drives the first game's table through its dialogs
/// and by dragging cards (the <see cref="TablePlayer"/> of the named scenes): every step looks at what is on screen
/// and answers as a person would.
/// </summary>
internal sealed class DorvelTable : IDisposable
{
    public const string Panel = "Canvas/Navigator/DorvelPanel";

    public DorvelTable(string? dealerFirst = null)
    {
        App = new AppHarness(withCloud: false);
        if (dealerFirst is not null)
            App.Settings.SetString("dpDealerFirstOn", dealerFirst);
        NamedScene.GoHome(App.Ui);
        Player = new TablePlayer(App.Ui, "Dorvel");
        Screen = App.Ui.Get<Dorvel>(Panel);
        Dorvel.RecordBidStat += OnBidStat;
    }

    public AppHarness App { get; }

    public TablePlayer Player { get; }

    public Dorvel Screen { get; }

    public CardsMgr Cards => Screen.cardsMgr!;

    public DorvelClient Client => Screen.client ?? throw new InvalidOperationException("no game");

    public DorvelDO State => Client.clientDO ?? throw new InvalidOperationException("no state");

    /// <summary>What the player did, in order: "bid:N", "accept:N", "reject:N", "swap", "play:CARD", "setOver:TITLE".</summary>
    public List<string> Steps => Player.Steps;

    public List<(string Type, string Hand, int Seat, int Bid)> BidStats { get; } = new();

    /// <summary>The bid the player asks for in the dialog; clamped by the dialog's range.</summary>
    public int WantedBid { get => Player.WantedBid; set => Player.WantedBid = value; }

    /// <summary>Whether the dealer rejects the next rest of the bid that is not 0 (once).</summary>
    public bool RejectOnce { get => Player.RejectOnce; set => Player.RejectOnce = value; }

    public bool Shown(string path) => Player.Shown(path);

    public void StartFromHome() => Player.StartFromHome();

    /// <summary>Starts the game from home and plays to the moment of the named scene <paramref name="name"/>.</summary>
    public void Reach(string name) => NamedScenes.Find(name)!.Reach(Player);

    /// <summary>Runs frames until <paramref name="done"/>, answering every dialog and playing every awaited card.</summary>
    public void PlayUntil(Func<bool> done, double maxMs = 3_600_000) => Player.PlayUntil(done, maxMs);

    /// <summary>Answers what the screen asks now; returns whether it did anything.</summary>
    public bool Act() => Player.Act();

    public bool AnimationsPending => Player.AnimationsPending;

    /// <summary>Presses on the visible strip of <paramref name="card"/> in the hand and pulls it up onto the table.</summary>
    public void DragToTable(string card) => Player.DragToTable(card);

    /// <summary>Presses the bid slider where the value <paramref name="bid"/> lies (it clamps to the dialog's range).</summary>
    public void SetBidSlider(int bid) => Player.SetBidSlider(bid);

    private void OnBidStat(string type, string hand, int seat, int bid) => BidStats.Add((type, hand, seat, bid));

    public void Dispose()
    {
        Dorvel.RecordBidStat -= OnBidStat;
        App.Dispose();
    }
}
