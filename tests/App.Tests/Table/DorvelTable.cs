using System.Numerics;
using Cardroom.App.Table;
using Cardroom.App.Tests.Shell;
using Card = Cardroom.Engines.Cards.Card;
using Cardroom.Engines.Dorvel;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Tests.Table;

/// <summary>
/// The whole app without a cloud, at home, with a player who drives the first game's table through its dialogs
/// and by dragging cards: every step looks at what is on screen and answers as a person would.
/// </summary>
internal sealed class DorvelTable : IDisposable
{
    public const string Panel = "Canvas/Navigator/DorvelPanel";

    public DorvelTable(string? dealerFirst = null)
    {
        App = new AppHarness(withCloud: false);
        if (dealerFirst is not null)
            App.Settings.SetString("dpDealerFirstOn", dealerFirst);
        App.StartToHome();
        App.Ui.Click("Canvas/ErrorMsgBox/Box/closeButton");
        App.Ui.FrameMs = 50;
        Screen = App.Ui.Get<Dorvel>(Panel);
        Dorvel.RecordBidStat += OnBidStat;
    }

    public AppHarness App { get; }

    public Dorvel Screen { get; }

    public CardsMgr Cards => Screen.cardsMgr!;

    public DorvelClient Client => Screen.client ?? throw new InvalidOperationException("no game");

    public DorvelDO State => Client.clientDO ?? throw new InvalidOperationException("no state");

    /// <summary>What the player did, in order: "bid:N", "accept:N", "reject:N", "swap", "play:CARD", "setOver:TITLE".</summary>
    public List<string> Steps { get; } = new();

    public List<(string Type, string Hand, int Seat, int Bid)> BidStats { get; } = new();

    /// <summary>The bid the player asks for in the dialog; clamped by the dialog's range.</summary>
    public int WantedBid { get; set; } = 4;

    /// <summary>Whether the dealer rejects the next rest of the bid that is not 0 (once).</summary>
    public bool RejectOnce { get; set; } = true;

    public bool Shown(string path) => App.Ui.IsShown(Panel + "/" + path);

    public void StartFromHome()
    {
        App.Ui.Click("Canvas/Navigator/HomePanel/DorvelTile/DorvelButton");
        App.Ui.Click("Canvas/Navigator/HomePanel/GameLaunchPanel/Box/singleButton");
    }

    /// <summary>Runs frames until <paramref name="done"/>, answering every dialog and playing every awaited card.</summary>
    public void PlayUntil(Func<bool> done, double maxMs = 3_600_000)
    {
        var end = App.Ui.Clock.CurrentTime + maxMs;
        while (!done())
        {
            if (App.Ui.Clock.CurrentTime > end)
                throw new Xunit.Sdk.XunitException($"not reached within {maxMs} ms; steps: {string.Join(", ", Steps.TakeLast(20))}");
            if (!Act())
                App.Ui.Frame();
        }
    }

    /// <summary>Answers what the screen asks now; returns whether it did anything.</summary>
    public bool Act()
    {
        if (Shown("bidPanel"))
        {
            SetBidSlider(WantedBid);
            var bid = App.Ui.Text(Panel + "/bidPanel/Box/BidNum");
            App.Ui.Click(Panel + "/bidPanel/Box/okButton");
            Steps.Add("bid:" + bid);
            App.Ui.RunFor(400);
            return true;
        }
        if (Shown("bidAcceptPanel"))
        {
            var rest = App.Ui.Text(Panel + "/bidAcceptPanel/Box/BidNum");
            var reject = RejectOnce && rest != "0";
            RejectOnce &= !reject;
            App.Ui.Click(Panel + "/bidAcceptPanel/Box/" + (reject ? "Reject" : "Accept"));
            Steps.Add((reject ? "reject:" : "accept:") + rest);
            App.Ui.RunFor(400);
            return true;
        }
        if (Shown("swapPanel"))
        {
            App.Ui.Click(Panel + "/swapPanel/Box/swapButton");
            Steps.Add("swap");
            App.Ui.RunFor(400);
            return true;
        }
        if (Shown("setOverPanel") && (Steps.Count == 0 || !Steps[^1].StartsWith("setOver:", StringComparison.Ordinal)))
        {
            Steps.Add("setOver:" + App.Ui.Text(Panel + "/setOverPanel/setOverTitle"));
            return false;
        }
        if (Screen.pickHand is { } hand && !AnimationsPending)
        {
            var card = hand.First(c => Card.isValidPlayFromGOList(State.handStartCard, c, hand));
            DragToTable(card);
            Steps.Add("play:" + card);
            return true;
        }
        return false;
    }

    public bool AnimationsPending => AniMgr.instance?.isAniPending() ?? false;

    /// <summary>Presses on the visible strip of <paramref name="card"/> in the hand and pulls it up onto the table.</summary>
    public void DragToTable(string card)
    {
        var at = Cards.cardObjByName(card)!.Transform.Position;
        var press = new Vector2(at.X - 40, at.Y);
        App.Ui.PressTable(press);
        App.Ui.MoveOnTable(press + new Vector2(0, 120));
        App.Ui.MoveOnTable(new Vector2(896, 380));
        App.Ui.Scene.Input.PointerUp(App.Ui.ScreenPointOfTable(new Vector2(896, 380)));
        App.Ui.Frame();
    }

    /// <summary>Presses the bid slider where the value <paramref name="bid"/> lies (it clamps to the dialog's range).</summary>
    public void SetBidSlider(int bid)
    {
        var path = Panel + "/bidPanel/Box/bidSlider";
        var slider = App.Ui.Get<Slider>(path);
        var rect = App.Ui.Find(path).Rect!;
        App.Ui.Scene.Layout();
        var corners = rect.WorldCorners();
        var span = Math.Max(1, slider.MaxValue - slider.MinValue);
        var x = corners[0].X + 2 + (corners[2].X - corners[0].X - 4) * Math.Clamp((bid - slider.MinValue) / span, 0, 1);
        var point = new Vector2(x, (corners[0].Y + corners[2].Y) / 2);
        App.Ui.Scene.Input.PointerDown(point);
        App.Ui.Frame();
        App.Ui.Scene.Input.PointerUp(point);
        App.Ui.Frame();
    }

    private void OnBidStat(string type, string hand, int seat, int bid) => BidStats.Add((type, hand, seat, bid));

    public void Dispose()
    {
        Dorvel.RecordBidStat -= OnBidStat;
        App.Dispose();
    }
}
