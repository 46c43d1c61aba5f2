using System.Numerics;
using Cardroom.App.Table;
using Cardroom.App.Tests.Shell;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Testing;
using Cardroom.Platform.UI;

namespace Cardroom.App.Tests.Table;

/// <summary>
/// The whole app without a cloud, at home, with a player who drives the Vusk or the Gral table through its
/// dialogs and by dragging cards: every step looks at what is on screen and answers as a person would. What the
/// player did and every toast seen are kept in <see cref="Steps"/>, in order.
/// </summary>
internal sealed class TrumpTable : IDisposable
{
    public TrumpTable(string game, int seed = 1)
    {
        Game = game;
        Panel = "Canvas/Navigator/" + game + "Panel";
        App = new AppHarness(withCloud: false, seed: seed);
        App.StartToHome();
        App.Ui.Click("Canvas/ErrorMsgBox/Box/closeButton");
        App.Ui.FrameMs = 50;
        Vusk.RecordBidStat += OnBidStat;
    }

    public string Game { get; }

    public string Panel { get; }

    public AppHarness App { get; }

    public SceneHarness Ui => App.Ui;

    public Vusk Vusk => Ui.Get<Vusk>(Panel);

    public Gral Gral => Ui.Get<Gral>(Panel);

    /// <summary>The screen's awaited play (both games).</summary>
    public List<string>? PickHand => Game == "Vusk" ? Vusk.pickHand : Gral.pickHand;

    public CardsMgr Cards => (Game == "Vusk" ? Vusk.cardsMgr : Gral.cardsMgr)!;

    /// <summary>What the player did and saw: "bid:TEXT", "raise:N", "answer:accept", "play:CARD", "pick:CARD",
    /// "swap:N", "toast:TEXT", "setOver:TITLE".</summary>
    public List<string> Steps { get; } = new();

    public List<(string Type, string Hand, int Seat, int Bid)> BidStats { get; } = new();

    /// <summary>Whether the declarer presses the raise button at every own turn that shows it (once a turn).</summary>
    public bool RaiseEveryTurn { get; set; } = true;

    /// <summary>How many cards the swap's taker picks: given the number asked for and how many selections came
    /// before, the number to pick.</summary>
    public Func<int, int, int> PickCount { get; set; } = (asked, before) => asked;

    /// <summary>How many swap selections the player has confirmed.</summary>
    public int Selections { get; private set; }

    /// <summary>Called before every step; returns true when it acted itself.</summary>
    public Func<bool>? Before { get; set; }

    private int raisedOnHandCount = -1;
    private string? lastToast;

    public bool Shown(string path) => Ui.IsShown(Panel + "/" + path);

    public void StartFromHome()
    {
        Ui.Click("Canvas/Navigator/HomePanel/" + Game + "Tile/" + Game + "Button");
        Ui.Click("Canvas/Navigator/HomePanel/GameLaunchPanel/Box/singleButton");
    }

    /// <summary>Runs frames until <paramref name="done"/>, answering every dialog and playing every awaited card.</summary>
    public void PlayUntil(Func<bool> done, double maxMs = 7_200_000)
    {
        var end = Ui.Clock.CurrentTime + maxMs;
        while (!done())
        {
            if (Ui.Clock.CurrentTime > end)
                throw new Xunit.Sdk.XunitException($"not reached within {maxMs} ms; steps: {string.Join(", ", Steps.TakeLast(30))}");
            if (!Act())
                Ui.Frame();
        }
    }

    /// <summary>Answers what the screen asks now; returns whether it did anything.</summary>
    public bool Act()
    {
        NoteToast();
        if (Before?.Invoke() == true)
            return true;
        if (Shown("bidPanel"))
        {
            // The lowest call up to 9, else a pass; the last bidder who may not pass takes the lowest call.
            var call = Usable("bidPanel", "bid8", "bid9").FirstOrDefault() ?? Usable("bidPanel", "bidPass", "bidFullPass").FirstOrDefault()
                ?? Usable("bidPanel", "bid10", "bid11", "bid12", "bid13", "bidD13").First();
            Ui.Click(Panel + "/bidPanel/Box/" + call);
            Steps.Add("bid:" + call);
            Ui.RunFor(400);
            return true;
        }
        if (Shown("vuskBidUpPanel"))
        {
            var raise = Usable("vuskBidUpPanel", "bid8", "bid9", "bid10", "bid11", "bid12", "bid13").FirstOrDefault();
            Ui.Click(Panel + "/vuskBidUpPanel/Box/" + (raise ?? "cancelButton"));
            Steps.Add("raise:" + (raise?[3..] ?? "cancel"));
            Ui.RunFor(400);
            return true;
        }
        if (Shown("vuskBidUpAcceptPanel/Box/Accept"))
        {
            // The player, an opponent of the declarer, lets the raise stand.
            Ui.Click(Panel + "/vuskBidUpAcceptPanel/Box/Accept");
            Steps.Add("answer:accept");
            Ui.RunFor(400);
            return true;
        }
        if (Shown("GralSwapCanvas") && Gral.selectHand is { } hand && Gral.selectGralSwapCards is { } picked)
        {
            var asked = int.Parse(Ui.Text(Panel + "/GralSwapCanvas/Box/title").Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
            var wanted = PickCount(asked, Selections);
            if (picked.Count < wanted)
            {
                var card = hand.First(c => !picked.Contains(c));
                Tap(card);
                Steps.Add("pick:" + card);
                return true;
            }
            Ui.Click(Panel + "/GralSwapCanvas/Box/swapButton");
            Selections++;
            Steps.Add("swap:" + picked.Count + "/" + asked);
            Ui.RunFor(400);
            return true;
        }
        if (Shown("setOverPanel") && (Steps.Count == 0 || !Steps[^1].StartsWith("setOver:", StringComparison.Ordinal)))
        {
            Steps.Add("setOver:" + Ui.Text(Panel + "/setOverPanel/setOverTitle"));
            return false;
        }
        if (PickHand is { } play && !AnimationsPending)
        {
            if (RaiseEveryTurn && Game == "Vusk" && Shown("bidUpButton") && raisedOnHandCount != Vusk.client!.clientDO!.handsPlayed() + 100 * Tricks())
            {
                raisedOnHandCount = Vusk.client.clientDO.handsPlayed() + 100 * Tricks();
                Ui.Click(Panel + "/bidUpButton");
                return true;
            }
            var card = PlayableCard(play);
            DragToTable(card);
            Steps.Add("play:" + card);
            return true;
        }
        return false;
    }

    private int Tricks() => Vusk.client?.clientDO is { } s ? s.t1SetPoints + s.t2SetPoints : 0;

    /// <summary>The first card of <paramref name="hand"/> the table lets the player take (not greyed).</summary>
    public string PlayableCard(List<string> hand) => hand.First(c => Cards.cardObjByName(c)!.Layer == CardsMgr.TouchLayer);

    public bool AnimationsPending => AniMgr.instance?.isAniPending() ?? false;

    /// <summary>The named buttons of the dialog that can be pressed now, in the order given.</summary>
    public IEnumerable<string> Usable(string dialog, params string[] buttons) =>
        buttons.Where(b => Shown(dialog + "/Box/" + b) && Ui.Get<Button>(Panel + "/" + dialog + "/Box/" + b).Interactable);

    /// <summary>Presses on the visible strip of <paramref name="card"/> in the hand and pulls it up onto the table.</summary>
    public void DragToTable(string card, int fingers = 1)
    {
        var at = Cards.cardObjByName(card)!.Transform.Position;
        var press = new Vector2(at.X - 40, at.Y);
        Ui.PressTable(press, fingers);
        Ui.MoveOnTable(press + new Vector2(0, 120));
        Ui.MoveOnTable(new Vector2(896, 380));
        Ui.Scene.Input.PointerUp(Ui.ScreenPointOfTable(new Vector2(896, 380)));
        Ui.Frame();
    }

    /// <summary>Taps the visible strip of <paramref name="card"/> in the hand.</summary>
    public void Tap(string card)
    {
        var at = Cards.cardObjByName(card)!.Transform.Position;
        var press = new Vector2(at.X - 40, at.Y);
        Ui.PressTable(press);
        Ui.Scene.Input.PointerUp(Ui.ScreenPointOfTable(press));
        Ui.Frame();
    }

    private void NoteToast()
    {
        var toast = App.Toast;
        if (toast is not null && toast != lastToast)
            Steps.Add("toast:" + toast);
        lastToast = toast;
    }

    private void OnBidStat(string type, string hand, int seat, int bid) => BidStats.Add((type, hand, seat, bid));

    public void Dispose()
    {
        Vusk.RecordBidStat -= OnBidStat;
        App.Dispose();
    }
}
