using Cardroom.App.Scenes;
using Cardroom.App.Table;
using Cardroom.App.Tests.Shell;
using Cardroom.Platform.Testing;

namespace Cardroom.App.Tests.Table;

/// <summary>
/// The whole app without a cloud, at home, with a player who drives the Vusk or the Gral table through its
/// dialogs and by dragging cards (the <see cref="TablePlayer"/> of the named scenes): every step looks at what is
/// on screen and answers as a person would. What the player did and every toast seen are kept in
/// <see cref="Steps"/>, in order.
/// </summary>
internal sealed class TrumpTable : IDisposable
{
    public TrumpTable(string game, int seed = 1)
    {
        App = new AppHarness(withCloud: false, seed: seed);
        NamedScene.GoHome(App.Ui);
        Player = new TablePlayer(App.Ui, game);
        Vusk.RecordBidStat += OnBidStat;
    }

    public TablePlayer Player { get; }

    public string Game => Player.Game;

    public string Panel => Player.Panel;

    public AppHarness App { get; }

    public SceneHarness Ui => App.Ui;

    public Vusk Vusk => Ui.Get<Vusk>(Panel);

    public Gral Gral => Ui.Get<Gral>(Panel);

    /// <summary>The screen's awaited play (both games).</summary>
    public List<string>? PickHand => Player.Screen.pickHand;

    public CardsMgr Cards => Player.Cards;

    /// <summary>What the player did and saw: "bid:TEXT", "raise:N", "answer:accept", "play:CARD", "pick:CARD",
    /// "swap:N", "toast:TEXT", "setOver:TITLE".</summary>
    public List<string> Steps => Player.Steps;

    public List<(string Type, string Hand, int Seat, int Bid)> BidStats { get; } = new();

    /// <summary>Whether the declarer presses the raise button at every own turn that shows it (once a turn).</summary>
    public bool RaiseEveryTurn { get => Player.RaiseEveryTurn; set => Player.RaiseEveryTurn = value; }

    /// <summary>How many cards the swap's taker picks: given the number asked for and how many selections came
    /// before, the number to pick.</summary>
    public Func<int, int, int> PickCount { get => Player.PickCount; set => Player.PickCount = value; }

    /// <summary>How many swap selections the player has confirmed.</summary>
    public int Selections => Player.Selections;

    /// <summary>Called before every step; returns true when it acted itself.</summary>
    public Func<bool>? Before { get => Player.Before; set => Player.Before = value; }

    public bool Shown(string path) => Player.Shown(path);

    public void StartFromHome() => Player.StartFromHome();

    /// <summary>Starts the game from home and plays to the moment of the named scene <paramref name="name"/>.</summary>
    public void Reach(string name) => NamedScenes.Find(name)!.Reach(Player);

    /// <summary>Runs frames until <paramref name="done"/>, answering every dialog and playing every awaited card.</summary>
    public void PlayUntil(Func<bool> done, double maxMs = 7_200_000) => Player.PlayUntil(done, maxMs);

    /// <summary>Answers what the screen asks now; returns whether it did anything.</summary>
    public bool Act() => Player.Act();

    /// <summary>The first card of <paramref name="hand"/> the table lets the player take (not greyed).</summary>
    public string PlayableCard(List<string> hand) => Player.PlayableCard(hand);

    public bool AnimationsPending => Player.AnimationsPending;

    /// <summary>The named buttons of the dialog that can be pressed now, in the order given.</summary>
    public IEnumerable<string> Usable(string dialog, params string[] buttons) => Player.Usable(dialog, buttons);

    /// <summary>Presses on the visible strip of <paramref name="card"/> in the hand and pulls it up onto the table.</summary>
    public void DragToTable(string card, int fingers = 1) => Player.DragToTable(card, fingers);

    /// <summary>Taps the visible strip of <paramref name="card"/> in the hand.</summary>
    public void Tap(string card) => Player.Tap(card);

    private void OnBidStat(string type, string hand, int seat, int bid) => BidStats.Add((type, hand, seat, bid));

    public void Dispose()
    {
        Vusk.RecordBidStat -= OnBidStat;
        App.Dispose();
    }
}
