using System.Globalization;
using System.Numerics;
using Cardroom.App.Table;
using Cardroom.Platform.Testing;
using Cardroom.Platform.UI;
using Card = Cardroom.Engines.Cards.Card;

namespace Cardroom.App.Scenes;

/// <summary>
/// A scripted person at one of the app's tables: from the home screen it starts a single-player game, and then
/// answers every dialog and plays every awaited card through the real controls, looking only at what is on
/// screen. What it did and every toast it saw are kept in <see cref="Steps"/>, in order. The named scenes and the
/// table tests both play through it.
/// </summary>
public sealed class TablePlayer
{
    private int raisedOnHandCount = -1;
    private string? lastToast;

    /// <summary>A player of <paramref name="game"/> ("Dorvel", "Vusk", "Gral") in the app built in <paramref name="ui"/>.</summary>
    public TablePlayer(SceneHarness ui, string game)
    {
        Ui = ui ?? throw new ArgumentNullException(nameof(ui));
        if (game is not ("Dorvel" or "Vusk" or "Gral"))
            throw new ArgumentOutOfRangeException(nameof(game), game, "The games are Dorvel, Vusk and Gral.");
        Game = game;
        Panel = "Canvas/Navigator/" + game + "Panel";
    }

    /// <summary>The harness the app runs in.</summary>
    public SceneHarness Ui { get; }

    /// <summary>The game played: "Dorvel", "Vusk" or "Gral".</summary>
    public string Game { get; }

    /// <summary>The path of the game's table panel.</summary>
    public string Panel { get; }

    /// <summary>The table screen.</summary>
    public TableScreen Screen => Ui.Get<TableScreen>(Panel);

    /// <summary>The card view.</summary>
    public CardsMgr Cards => Screen.cardsMgr ?? throw new HarnessException("The table has no card view.");

    /// <summary>What the player did and saw: "bid:TEXT", "accept:N", "reject:N", "swap", "raise:N", "answer:accept",
    /// "play:CARD", "pick:CARD", "swap:N/ASKED", "toast:TEXT", "setOver:TITLE".</summary>
    public List<string> Steps { get; } = new();

    /// <summary>The first game's bid the player asks for in the dialog; clamped by the dialog's range.</summary>
    public int WantedBid { get; set; } = 4;

    /// <summary>Whether the first game's dealer rejects the next rest of the bid that is not 0 (once).</summary>
    public bool RejectOnce { get; set; } = true;

    /// <summary>Whether the second game's declarer presses the raise button at every own turn that shows it (once a turn).</summary>
    public bool RaiseEveryTurn { get; set; } = true;

    /// <summary>How many cards the third game's swap taker picks: given the number asked for and how many selections
    /// came before, the number to pick.</summary>
    public Func<int, int, int> PickCount { get; set; } = (asked, before) => asked;

    /// <summary>How many swap selections the player has confirmed.</summary>
    public int Selections { get; private set; }

    /// <summary>Called before every step; returns true when it acted itself.</summary>
    public Func<bool>? Before { get; set; }

    /// <summary>Whether the child at <paramref name="path"/> of the table panel is shown.</summary>
    public bool Shown(string path) => Ui.IsShown(Panel + "/" + path);

    /// <summary>The toast's text while it shows, else null.</summary>
    public string? Toast => Ui.IsActive("Canvas/PopupBox") ? Ui.Text("Canvas/PopupBox/message") : null;

    /// <summary>Whether the table's animation queue has moves left.</summary>
    public bool AnimationsPending => AniMgr.instance?.isAniPending() ?? false;

    /// <summary>Presses the game's tile on the home screen and then the single-player button.</summary>
    public void StartFromHome()
    {
        Ui.Click("Canvas/Navigator/HomePanel/" + Game + "Tile/" + Game + "Button");
        Ui.Click("Canvas/Navigator/HomePanel/GameLaunchPanel/Box/singleButton");
    }

    /// <summary>Runs frames until <paramref name="done"/>, answering every dialog and playing every awaited card.</summary>
    public void PlayUntil(Func<bool> done, double maxMs = 7_200_000)
    {
        ArgumentNullException.ThrowIfNull(done);
        var end = Ui.Clock.CurrentTime + maxMs;
        while (!done())
        {
            if (Ui.Clock.CurrentTime > end)
                throw new HarnessException($"not reached within {maxMs} ms; steps: {string.Join(", ", Steps.TakeLast(30))}");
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
            return Game == "Dorvel" ? Bid() : Call();
        if (Shown("bidAcceptPanel"))
            return AnswerRest();
        if (Shown("swapPanel"))
            return Press("swapPanel/Box/swapButton", "swap");
        if (Shown("vuskBidUpPanel"))
        {
            var raise = Usable("vuskBidUpPanel", "bid8", "bid9", "bid10", "bid11", "bid12", "bid13").FirstOrDefault();
            return Press("vuskBidUpPanel/Box/" + (raise ?? "cancelButton"), "raise:" + (raise?[3..] ?? "cancel"));
        }
        // The player, an opponent of the declarer, lets the raise stand.
        if (Shown("vuskBidUpAcceptPanel/Box/Accept"))
            return Press("vuskBidUpAcceptPanel/Box/Accept", "answer:accept");
        if (Shown("GralSwapCanvas") && Screen is Gral { selectHand: { } hand, selectGralSwapCards: { } picked })
            return PickSwapCards(hand, picked);
        if (Shown("setOverPanel") && (Steps.Count == 0 || !Steps[^1].StartsWith("setOver:", StringComparison.Ordinal)))
        {
            Steps.Add("setOver:" + Ui.Text(Panel + "/setOverPanel/setOverTitle"));
            return false;
        }
        if (Screen.pickHand is { } play && !AnimationsPending)
            return Play(play);
        return false;
    }

    /// <summary>The first card of <paramref name="hand"/> the table lets the player take (not greyed).</summary>
    public string PlayableCard(List<string> hand) => hand.First(c => Cards.cardObjByName(c)!.Layer == CardsMgr.TouchLayer);

    /// <summary>The named buttons of the dialog that can be pressed now, in the order given.</summary>
    public IEnumerable<string> Usable(string dialog, params string[] buttons) =>
        buttons.Where(b => Shown(dialog + "/Box/" + b) && Ui.Get<Button>(Panel + "/" + dialog + "/Box/" + b).Interactable);

    /// <summary>Presses on the visible strip of <paramref name="card"/> in the hand and pulls it up onto the table.</summary>
    public void DragToTable(string card, int fingers = 1)
    {
        var press = StripOf(card);
        Ui.PressTable(press, fingers);
        Ui.MoveOnTable(press + new Vector2(0, 120));
        Ui.MoveOnTable(new Vector2(896, 380));
        Ui.Scene.Input.PointerUp(Ui.ScreenPointOfTable(new Vector2(896, 380)));
        Ui.Frame();
    }

    /// <summary>Taps the visible strip of <paramref name="card"/> in the hand.</summary>
    public void Tap(string card)
    {
        var press = StripOf(card);
        Ui.PressTable(press);
        Ui.Scene.Input.PointerUp(Ui.ScreenPointOfTable(press));
        Ui.Frame();
    }

    /// <summary>Presses the first game's bid slider where the value <paramref name="bid"/> lies (it clamps to the dialog's range).</summary>
    public void SetBidSlider(int bid)
    {
        var path = Panel + "/bidPanel/Box/bidSlider";
        var slider = Ui.Get<Slider>(path);
        var rect = Ui.Find(path).Rect!;
        Ui.Scene.Layout();
        var corners = rect.WorldCorners();
        var span = Math.Max(1, slider.MaxValue - slider.MinValue);
        var x = corners[0].X + 2 + (corners[2].X - corners[0].X - 4) * Math.Clamp((bid - slider.MinValue) / span, 0, 1);
        var point = new Vector2(x, (corners[0].Y + corners[2].Y) / 2);
        Ui.Scene.Input.PointerDown(point);
        Ui.Frame();
        Ui.Scene.Input.PointerUp(point);
        Ui.Frame();
    }

    private bool Bid()
    {
        SetBidSlider(WantedBid);
        var bid = Ui.Text(Panel + "/bidPanel/Box/BidNum");
        return Press("bidPanel/Box/okButton", "bid:" + bid);
    }

    // The lowest call up to 9, else a pass; the last bidder who may not pass takes the lowest call.
    private bool Call()
    {
        var call = Usable("bidPanel", "bid8", "bid9").FirstOrDefault() ?? Usable("bidPanel", "bidPass", "bidFullPass").FirstOrDefault()
            ?? Usable("bidPanel", "bid10", "bid11", "bid12", "bid13", "bidD13").First();
        return Press("bidPanel/Box/" + call, "bid:" + call);
    }

    private bool AnswerRest()
    {
        var rest = Ui.Text(Panel + "/bidAcceptPanel/Box/BidNum");
        var reject = RejectOnce && rest != "0";
        RejectOnce &= !reject;
        return Press("bidAcceptPanel/Box/" + (reject ? "Reject" : "Accept"), (reject ? "reject:" : "accept:") + rest);
    }

    private bool PickSwapCards(List<string> hand, List<string> picked)
    {
        var asked = int.Parse(Ui.Text(Panel + "/GralSwapCanvas/Box/title").Split(' ')[1], CultureInfo.InvariantCulture);
        var wanted = PickCount(asked, Selections);
        if (picked.Count < wanted)
        {
            var card = hand.First(c => !picked.Contains(c));
            Tap(card);
            Steps.Add("pick:" + card);
            return true;
        }
        Selections++;
        return Press("GralSwapCanvas/Box/swapButton", "swap:" + picked.Count + "/" + asked);
    }

    private bool Play(List<string> hand)
    {
        if (Screen is Vusk vusk && RaiseEveryTurn && Shown("bidUpButton") && raisedOnHandCount != RaiseTurn(vusk))
        {
            raisedOnHandCount = RaiseTurn(vusk);
            Ui.Click(Panel + "/bidUpButton");
            return true;
        }
        var card = Screen is Dorvel dorvel
            ? hand.First(c => Card.isValidPlayFromGOList(dorvel.client?.clientDO?.handStartCard, c, hand))
            : PlayableCard(hand);
        DragToTable(card);
        Steps.Add("play:" + card);
        return true;
    }

    // One raise a turn: the turn is told apart by the cards played and the tricks taken in the set.
    private static int RaiseTurn(Vusk vusk) =>
        vusk.client?.clientDO is { } s ? s.handsPlayed() + 100 * (s.t1SetPoints + s.t2SetPoints) : 0;

    private bool Press(string path, string step)
    {
        Ui.Click(Panel + "/" + path);
        Steps.Add(step);
        Ui.RunFor(400);
        return true;
    }

    private Vector2 StripOf(string card)
    {
        var at = Cards.cardObjByName(card)!.Transform.Position;
        return new Vector2(at.X - 40, at.Y);
    }

    private void NoteToast()
    {
        var toast = Toast;
        if (toast is not null && toast != lastToast)
            Steps.Add("toast:" + toast);
        lastToast = toast;
    }
}
