using System.Numerics;
using Cardroom.App.Common;
using Cardroom.App.Multiplayer;
using Cardroom.App.Voice;
using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;
using static Cardroom.App.Table.TableScreenNames;
using static Cardroom.App.Table.TableText;

namespace Cardroom.App.Table;

/// <summary>
/// What a table screen shows of the four seats: the seat boxes as the viewer sees them (box 1 bottom, 2 right,
/// 3 top, 4 left), the score board with its sliders, the turn glow, the dealer chip, the latency badges and the
/// voice-muted marks. It lives on the screen's object and turns table seats into boxes through the screen's viewer.
/// </summary>
public sealed class SeatBoard : Component
{
    /// <summary>The seat box at the bottom (box 1).</summary>
    public GameObject? p1box;

    /// <summary>The seat box on the right (box 2).</summary>
    public GameObject? p2box;

    /// <summary>The seat box at the top (box 3).</summary>
    public GameObject? p3box;

    /// <summary>The seat box on the left (box 4).</summary>
    public GameObject? p4box;

    /// <summary>The components of the four seat boxes.</summary>
    public GamePlayerBox? p1Scr, p2Scr, p3Scr, p4Scr;

    /// <summary>Viewer-relative seat (1 to 4) of the spot the dealer chip last moved to; 0 before the first move.</summary>
    public int lastDealerIndex;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private readonly TableScreen screen;

    /// <summary>A board for <paramref name="screen"/>, on the screen's object.</summary>
    public SeatBoard(TableScreen screen) => this.screen = screen;

    private static Utilities? Ui => Utilities.inst;

    /// <summary>The four seat boxes, bottom, right, top, left; missing ones left out.</summary>
    public IEnumerable<GamePlayerBox> Boxes => new[] { p1Scr, p2Scr, p3Scr, p4Scr }.OfType<GamePlayerBox>();

    /// <inheritdoc />
    protected override void Start()
    {
        NetfortMgr.userVarsUpdate += userVarsUpdated;
        MenuMgr.voiceChatMuted += voiceChatMuted;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        NetfortMgr.userVarsUpdate -= userVarsUpdated;
        MenuMgr.voiceChatMuted -= voiceChatMuted;
    }

    /// <summary>Another user's variables changed: the box showing that user takes its muted mark from them.</summary>
    public void userVarsUpdated(User user, IReadOnlyList<string> changedVars)
    {
        ArgumentNullException.ThrowIfNull(user);
        if (GetComponentInParent<NetfortMgr>() is not { } nfM)
            return;
        foreach (var box in Boxes)
            if (box.playerName.Length > 0 && box.playerName == user.Name)
                box.GetComponent<VoiceMuteIcon>()?.updateIcon(user.Name, nfM);
    }

    /// <summary>The menu's voice toggle: the local player's box shows the muted mark (a spectator has no box of his own).</summary>
    public void voiceChatMuted(bool muted)
    {
        if (!screen.Watching)
            p1Scr?.GetComponent<VoiceMuteIcon>()?.setMute(muted);
    }

    /// <summary>Finds the seat boxes among the screen's children (once) and takes their components.</summary>
    public void FindBoxes()
    {
        p1box ??= Utilities.findChild(GameObject, SeatBox1);
        p2box ??= Utilities.findChild(GameObject, SeatBox2);
        p3box ??= Utilities.findChild(GameObject, SeatBox3);
        p4box ??= Utilities.findChild(GameObject, SeatBox4);
        p1Scr = p1box?.GetComponent<GamePlayerBox>();
        p2Scr = p2box?.GetComponent<GamePlayerBox>();
        p3Scr = p3box?.GetComponent<GamePlayerBox>();
        p4Scr = p4box?.GetComponent<GamePlayerBox>();
    }

    /// <summary>Hands every box the online game's room (none offline).</summary>
    public void SetRoom(Room? room)
    {
        foreach (var box in Boxes)
            box.setRoom(room);
    }

    /// <summary>The box where the viewer sees the seat at table-frame side <paramref name="pos"/>.</summary>
    public GamePlayerBox? getTranslatedPlayerBoxForPosition(Position pos) => PositionMethods.translatePosition(screen.playerPos, pos) switch
    {
        Position.Player => p1Scr,
        Position.Left => p4Scr,
        Position.Right => p2Scr,
        _ => p3Scr,
    };

    /// <summary>The box of table seat <paramref name="seat"/> (1 to 4).</summary>
    public GamePlayerBox? getPlayerBoxScriptForIndex(int seat) => getTranslatedPlayerBoxForPosition(PositionMethods.positionFromIndex(seat));

    /// <summary>The seat box showing table seat <paramref name="seat"/>; the bottom box when none matches.</summary>
    public GamePlayerBox? getTrnaslatedRoomBoxScriptForIndex(int seat) => PositionMethods.translateIndexReverse(screen.playerPos, seat) switch
    {
        2 => p2Scr,
        3 => p3Scr,
        4 => p4Scr,
        _ => p1Scr,
    };

    /// <summary>Every box's latency badge back to a good, fresh ping.</summary>
    public void clearPingIcons()
    {
        foreach (var box in Boxes)
            box.setLatency(0, 0);
    }

    /// <summary>Empties the four seat boxes, the scores and the sliders for a new game; with <paramref name="withSeries"/> also the series counts.</summary>
    public void resetBoxes(bool withSeries)
    {
        Tally.Clear();
        (Position Side, bool Green)[] sides = [(Position.Player, true), (Position.Right, false), (Position.Partner, true), (Position.Left, false)];
        foreach (var (side, green) in sides)
            getTranslatedPlayerBoxForPosition(side)?.setPlayerName("", green, false, side, "");
        foreach (var box in Boxes)
            box.GetComponent<VoiceMuteIcon>()?.setMute(false);
        Ui?.setTextForChildUnderCmpAndAnimate(GameObject, T1GamePoints, "", "scoreUpdated");
        Ui?.setTextForChildUnderCmpAndAnimate(GameObject, T2GamePoints, "", "scoreUpdated");
        var small = withSeries ? new[] { T1SetPoints, T2SetPoints, T1Series, T2Series } : new[] { T1SetPoints, T2SetPoints };
        foreach (var name in small)
            Ui?.setTextForChildUnderCmpAndAnimate(GameObject, name, "", "scoreUpdSmall");
        Ui?.setValueForSlider(GameObject, T1Slider, 0);
        Ui?.setValueForSlider(GameObject, T2Slider, 0);
    }

    /// <summary>The counts of the running set as the boxes and the board show them.</summary>
    public SetTally Tally { get; } = new();

    /// <summary>
    /// Fills the four seat boxes and the score board from <paramref name="obj"/>: each seat's name, side, computer
    /// flag and score text, both sides' game points, set points and sliders. The computer flags do not travel with
    /// the state, so with <paramref name="seatsTwoToFourComputer"/> (a single-player game) seats 2 to 4 are the
    /// computer's. The state of a set or game end leaves the set's counts as the set ended.
    /// </summary>
    public void Refresh(DorvelDO obj, bool seatsTwoToFourComputer)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Tally.Take(obj);
        for (var seat = 1; seat <= 4; seat++)
        {
            var side = PositionMethods.positionFromIndex(seat);
            var computer = IsComputer(obj, seat) || (seatsTwoToFourComputer && seat != 1);
            var box = getTranslatedPlayerBoxForPosition(side);
            box?.setPlayerName(obj.getNameForPIndex(seat), seat is 1 or 3, computer, side, screen.BoxScore(Tally, seat));
            box?.SetStillToBid(StillToBid(obj, seat));
        }
        ShowScoreBoard(obj);
    }

    /// <summary>
    /// Whether table seat <paramref name="seat"/> has still to bid: during the auction, the seat whose turn it is and
    /// every seat after it up to the dealer, who answers last.
    /// </summary>
    public static bool StillToBid(DorvelDO obj, int seat)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.status is not (DorvelServer.ST_Bid or DorvelServer.ST_BidAccept) || obj.turnPlayer is < 1 or > 4 || obj.dealer is < 1 or > 4)
            return false;
        for (var s = obj.turnPlayer; ; s = obj.getNextPlayer(s))
        {
            if (s == seat)
                return true;
            if (s == obj.dealer)
                return false;
        }
    }

    /// <summary>A trick won by table seat <paramref name="seat"/> left the table: its box and its side's set points count it.</summary>
    public void CountTrick(int seat)
    {
        if (seat is < 1 or > 4)
            return;
        Tally.CountTrick(seat);
        getPlayerBoxScriptForIndex(seat)?.updateScore(screen.BoxScore(Tally, seat));
        ShowSetPoints();
    }

    /// <summary>The score board: both sides' game points of <paramref name="obj"/>, the set points of the tally, and the sliders.</summary>
    public void ShowScoreBoard(DorvelDO obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Ui?.setTextForChildUnderCmpAndAnimate(GameObject, T1GamePoints, Number(obj.t1GamePoints), "scoreUpdated");
        Ui?.setTextForChildUnderCmpAndAnimate(GameObject, T2GamePoints, Number(obj.t2GamePoints), "scoreUpdated");
        ShowSetPoints();
        Ui?.setValueForSlider(GameObject, T1Slider, obj.t1GamePoints);
        Ui?.setValueForSlider(GameObject, T2Slider, obj.t2GamePoints);
    }

    private void ShowSetPoints()
    {
        Ui?.setTextForChildUnderCmpAndAnimate(GameObject, T1SetPoints, Number(Tally.t1SetPoints) + "<size=28> of </size>" + Number(Tally.t1SetBid), "scoreUpdSmall");
        Ui?.setTextForChildUnderCmpAndAnimate(GameObject, T2SetPoints, Number(Tally.t2SetPoints) + "<size=28> of </size>" + Number(Tally.t2SetBid), "scoreUpdSmall");
    }

    /// <summary>The series counts, without animation.</summary>
    public void ShowSeries(DorvelDO obj)
    {
        Ui?.setTextForChildUnderCmp(GameObject, T1Series, Number(obj.t1series));
        Ui?.setTextForChildUnderCmp(GameObject, T2Series, Number(obj.t2series));
    }

    /// <summary>The turn glow moves to the box of table seat <paramref name="turnPlayer"/>.</summary>
    public void ShowTurn(int turnPlayer)
    {
        foreach (var box in Boxes)
            box.setSelected(false, 0.1f);
        getPlayerBoxScriptForIndex(turnPlayer)?.setSelected(true, 0.1f);
    }

    /// <summary>
    /// Shows the dealer chip and moves it in 0.3 s to the spot beside the box of table seat <paramref name="dealer"/>;
    /// with <paramref name="onlyWhenMoved"/> a chip already on that spot is not moved again. A chip that was hidden
    /// appears on its spot at once. The chip lives in the spot it goes to, so it stays beside its box when the window
    /// changes size.
    /// </summary>
    public void MoveDealerChip(int dealer, bool onlyWhenMoved)
    {
        if (dealer is < 1 or > 4 || Utilities.findChild(GameObject, DealerChip) is not { Rect: { } chipRect } chip)
            return;
        var spot = PositionMethods.translateIndexReverse(screen.playerPos, dealer);
        var appears = !chip.ActiveSelf;
        chip.SetActive(true);
        if (onlyWhenMoved && spot == lastDealerIndex && !appears)
            return;
        lastDealerIndex = spot;
        if (Utilities.findChild(GameObject, DealerLoc(spot)) is not { } target)
            return;
        var from = chip.Transform.Position;
        if (chip.Parent != target)
            chip.SetParent(target);
        chipRect.Place(Centre, chipRect.SizeDelta, Vector2.Zero, Centre);
        if (appears || AniMgr.For(chip) is not { } ani)
            return;
        chip.Transform.Position = from;
        ani.removeAnimationsOf(chip);
        ani.MoveOverSeconds(chip, target.Transform.Position, 0.3f);
    }

    /// <summary>Hides the dealer chip.</summary>
    public void HideDealerChip() => Ui?.showObj(GameObject, DealerChip, false);

    private static bool IsComputer(DorvelDO obj, int seat) => seat switch
    {
        1 => obj.p1AI,
        2 => obj.p2AI,
        3 => obj.p3AI,
        _ => obj.p4AI,
    };
}
