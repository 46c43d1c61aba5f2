using System.Numerics;
using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Table;

public sealed partial class CardsMgr
{
    private static readonly Vector2[] PlayedSpots = [new(914, 320), new(743, 430), new(1086, 430), new(914, 548)];
    private static readonly Vector2[] MiniHistorySpots = [new(1259, 681), new(1193, 721), new(1324, 721), new(1259, 766)];
    private static readonly Vector2[] TrickWonPoints = [new(1000, -500), new(-1000, 500), new(3000, 500), new(1000, 1500)];
    private static readonly Quaternion FaceUp = Rotation.Euler(0, -180, 0);
    private static readonly Quaternion FaceDown = Rotation.Euler(0, 0, 0);

    /// <summary>The mini-history copy of seat 1's card of the last trick, or null.</summary>
    public GameObject? c1History;

    /// <summary>The mini-history copy of seat 2's card of the last trick, or null.</summary>
    public GameObject? c2History;

    /// <summary>The mini-history copy of seat 3's card of the last trick, or null.</summary>
    public GameObject? c3History;

    /// <summary>The mini-history copy of seat 4's card of the last trick, or null.</summary>
    public GameObject? c4History;

    /// <summary>Moves a played card to its seat's spot; <paramref name="position"/> is the seat's side in the table
    /// frame. Another seat's card comes from that seat's hand: online the card view cannot know which of the cards it
    /// laid out there a hidden hand played, so the card starts where that hand lies. Slow: face down to the halfway
    /// point, then face up on to the spot.</summary>
    public void placeCard(string cardName, Position position, bool moveSlow)
    {
        var side = PositionMethods.translatePosition(viewerPosition, position);
        if (cardObjByName(cardName) is not { } card || Ani is not { } ani)
            return;
        if (side is Position.Left or Position.Right or Position.Partner)
        {
            ani.removeAnimationsOf(card);
            var (start, turn) = OtherHandPlace(side, card.Transform.Position.Z);
            card.Transform.Position = start;
            card.Transform.Rotation = turn;
        }
        var from = card.Transform.Position;
        var spot = new Vector3(SpotOf(PlayedSpots, side), from.Z);
        if (!moveSlow)
        {
            ani.MoveAndRotateOverSeconds(card, spot, FaceUp, cardsPlaceAniTime);
            return;
        }
        var midpoint = from + (spot - from) * 0.5f;
        ani.MoveAndRotateOverSeconds(card, midpoint, FaceDown, cardsPlaceAniTime * 1.3f);
        ani.MoveAndRotateOverSecondsAfterSeconds(card, spot, FaceUp, cardsPlaceAniTime * 1.3f, 0.01f);
    }

    /// <summary>
    /// Shows the finished trick as the mini history and, after the trick-won pause, sends its four cards to the
    /// winner; <paramref name="position"/> is the winner's side on the viewer's screen. Completes once the flight is
    /// queued. <paramref name="audioMgr"/> plays the trick-won sound when given.
    /// </summary>
    public async Task animateHandWon(DorvelDO clientDO, Position position, AudioMgr? audioMgr, bool isSingle)
    {
        ArgumentNullException.ThrowIfNull(clientDO);
        var host = Host;
        GameObject?[] played = [PlayedCard(clientDO.played1), PlayedCard(clientDO.played2), PlayedCard(clientDO.played3), PlayedCard(clientDO.played4)];
        if (played.All(c => c is not null))
            host.Observe(DisplayHistory(played[0]!, played[1]!, played[2]!, played[3]!));
        var z = played.FirstOrDefault(c => c is not null)?.Transform.Position.Z ?? 0;
        var target = new Vector3(SpotOf(TrickWonPoints, position), z);
        // The card view's own waits: a card view that goes meanwhile sends nothing anywhere.
        await Delay((int)(cardsHandEndAniDelay * 0.58));
        audioMgr?.startHandWinAudio();
        await Delay((int)(cardsHandEndAniDelay * 0.42));
        if (Ani is not { } ani)
            return;
        foreach (var card in played)
            if (card is { IsDestroyed: false })
                ani.MoveOverSeconds(card, target, cardsWonAniTime);
    }

    /// <summary>
    /// The mini history of a trick, given its cards in seat order: translucent face-up copies, first on the cards'
    /// spots, after 500 ms small in the corner, gone after another 2600 ms (or when the next history starts).
    /// A copy stands where its card is going, not where it is, so a card still in flight is shown all the same.
    /// </summary>
    public async Task DisplayHistory(GameObject c1, GameObject c2, GameObject c3, GameObject c4)
    {
        var host = Host;
        DestroyHistory();
        GameObject[] sources = [c1, c2, c3, c4];
        var copies = new GameObject[4];
        var sides = new Position[4];
        for (var k = 0; k < 4; k++)
        {
            sides[k] = PositionMethods.translatePosition(viewerPosition, PositionMethods.positionFromIndex(k + 1));
            var copy = copies[k] = sources[k].Instantiate(GameObject);
            copy.SetActive(true);
            copy.Find("Back")?.SetActive(false);
            Tint(copy, new Color(1, 1, 1, 0.75f));
            copy.Transform.Position = new Vector3(SpotOf(PlayedSpots, sides[k]), sources[k].Transform.Position.Z);
            copy.Transform.Rotation = FaceUp;
        }
        (c1History, c2History, c3History, c4History) = (copies[0], copies[1], copies[2], copies[3]);
        var size = oldFaces ? 28 : 40;
        await host.Delay(500);
        for (var k = 0; k < 4; k++)
        {
            var t = copies[k].Transform;
            if (copies[k].IsDestroyed)
                continue;
            t.LocalScale = new Vector3(size, size, 0);
            t.Position = new Vector3(SpotOf(MiniHistorySpots, sides[k]), t.Position.Z);
            t.Rotation = FaceUp;
        }
        await host.Delay(2600);
        // Only this history's copies: a later trick's history may have replaced them already.
        DestroyObjects(copies);
    }

    /// <summary>Lines the given cards up face up across the middle of the table, one after another.</summary>
    public void placeCardInCenter(List<string> hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        if (deck is null || Ani is not { } ani)
            return;
        var sorted = deck.sortSet(hand);
        var shift = (int)(XSPACING * (13 - sorted.Count) * 0.5f);
        for (var i = 0; i < sorted.Count; i++)
            if (cardObjByName(sorted[i]) is { } card)
                ani.MoveAndRotateOverSecondsAfterSeconds(card,
                    new Vector3((int)(XSPACING * i + XSTART + shift), 430, card.Transform.Position.Z - 0.5f * i),
                    rotation, cardsDealAniTime, cardsDealAniSpeed * i);
    }

    /// <summary>
    /// The interface over the table (the table panel) whose shown parts the set-end show keeps clear of; none lays
    /// the hands at their fixed places. The table screens set it when they load the cards.
    /// </summary>
    public GameObject? showClearOf;

    /// <summary>Whether the set-end show's copies of the remaining hands are on the table now.</summary>
    public bool IsShowingRemainingHands { get; private set; }

    /// <summary>
    /// The set-end show: face-up copies of the four hands' remaining cards, the live cards hidden, for 3.5 s
    /// (fewer than 5 cards on the right) or 6.5 s; then the copies go. The caller shows the live cards again.
    /// Nothing is shown when the right-hand seat has no cards. <paramref name="myPosition"/> is the local seat's
    /// side in the table frame. Each hand lies beside its side inside the window, clear of the interface over the
    /// table and of the other hands.
    /// </summary>
    public async Task ShowRemainingCardsInHands(DorvelDO clientDO, Position myPosition, int myIndex, bool spectator)
    {
        ArgumentNullException.ThrowIfNull(clientDO);
        var host = Host;
        var right = CopyObjList(clientDO.getHList4Index(PositionMethods.translateIndex(myPosition, 2)));
        var top = CopyObjList(clientDO.getHList4Index(PositionMethods.translateIndex(myPosition, 3)));
        var left = CopyObjList(clientDO.getHList4Index(PositionMethods.translateIndex(myPosition, 4)));
        var own = CopyObjList(clientDO.getHList4Index(PositionMethods.translateIndex(myPosition, 1)));
        if (right.Count > 0)
        {
            showCards(false);
            var clear = ShowObstacles();
            LayOutForShow(own, Position.Player, clear);
            Host.Log.Log("spectator mode show cards");
            LayOutForShow(top, Position.Partner, clear);
            LayOutForShow(left, Position.Left, clear);
            LayOutForShow(right, Position.Right, clear);
            IsShowingRemainingHands = true;
            await host.Delay(right.Count < 5 ? 3500 : 6500);
            IsShowingRemainingHands = false;
        }
        DestroyObjects(right);
        DestroyObjects(left);
        DestroyObjects(top);
        DestroyObjects(own);
    }

    /// <summary>Lays one hand of copies out for the set-end show at the screen side <paramref name="renderPosition"/>, at its fixed place.</summary>
    public void positionhandForShowAtSetEnd(List<GameObject> hand, Position renderPosition)
    {
        ArgumentNullException.ThrowIfNull(hand);
        // The fixed place's offsets run from the card at half the count, so an even hand sits half a step off the middle.
        var shift = ((hand.Count - 1) / 2f - hand.Count / 2) * 46;
        var place = SetEndShowLayout.FixedPlace(renderPosition);
        var centre = SetEndShowLayout.IsColumn(renderPosition) ? place with { Y = place.Y + shift } : place with { X = place.X + shift };
        positionhandForShowAtSetEnd(hand, renderPosition, new SetEndShowLayout.Placement(centre, ShowCardSize, 46));
    }

    /// <summary>Lays one hand of copies out for the set-end show at <paramref name="placement"/> on the screen side <paramref name="renderPosition"/>.</summary>
    public void positionhandForShowAtSetEnd(List<GameObject> hand, Position renderPosition, SetEndShowLayout.Placement placement)
    {
        ArgumentNullException.ThrowIfNull(hand);
        var size = placement.Size;
        var ani = Ani;
        for (var i = 0; i < hand.Count; i++)
        {
            var card = hand[i];
            var t = card.Transform;
            var offset = (i - (hand.Count - 1) / 2f) * placement.Spacing;
            var (cx, cy) = (placement.Centre.X, placement.Centre.Y);
            var z = t.Position.Z;
            t.LocalScale = new Vector3(size, size, 0);
            card.Find("Back")?.SetActive(false);
            (Vector3 Target, Quaternion Turn)? place = renderPosition switch
            {
                Position.Player => (new Vector3(cx + offset, cy, z - 0.5f * i), rotation),
                Position.Left => (new Vector3(cx, cy + offset, z + 0.5f * i), rightRotationEndSet),
                Position.Right => (new Vector3(cx, cy + offset, z - 0.5f * i), leftRotationEndSet),
                Position.Partner => (new Vector3(cx + offset, cy, z - 0.5f * i), partnerRotationEndSet),
                _ => null,
            };
            if (place is not { } p)
                continue;
            ani?.MoveOverSecondsAfterSeconds(card, p.Target, cardsDealAniTime, 0);
            t.Rotation = p.Turn;
        }
    }

    // The size of a card in the show: 55 for the old faces, 65 for the new.
    private float ShowCardSize => oldFaces ? 55 : 65;

    // A hand laid where it fits, or at its fixed place when nothing is known of the window or nothing fits; the
    // laid hand is kept clear of by the hands after it.
    private void LayOutForShow(List<GameObject> hand, Position side, List<Rect> clear)
    {
        if (hand.Count == 0)
            return;
        if (showClearOf is not null && ShowWindow() is { } window && SetEndShowLayout.Fit(side, hand.Count, window, clear, ShowCardSize) is { } placement)
        {
            positionhandForShowAtSetEnd(hand, side, placement);
            clear.Add(SetEndShowLayout.Footprint(side, hand.Count, placement));
            return;
        }
        positionhandForShowAtSetEnd(hand, side);
    }

    // The part of the table the window shows.
    private Rect? ShowWindow()
    {
        if (GameObject.Scene is not { MainCamera: { } camera } scene)
            return null;
        var min = camera.ScreenToWorldPoint(Vector2.Zero, scene.ScreenSize);
        var max = camera.ScreenToWorldPoint(scene.ScreenSize, scene.ScreenSize);
        return Rect.FromCorners(min, max);
    }

    // What the show keeps clear of, in table units: every shown picture or text of the interface over the table,
    // but the dimmers that cover half of the window or more, and the last trick's mini history.
    private List<Rect> ShowObstacles()
    {
        var clear = new List<Rect>();
        foreach (var copy in new[] { c1History, c2History, c3History, c4History })
            if (copy is { IsDestroyed: false, ActiveInHierarchy: true })
                clear.Add(CardFootprint(copy));
        if (showClearOf is not { } panel || GameObject.Scene is not { MainCamera: { } camera } scene || ShowWindow() is not { } window)
            return clear;
        foreach (var node in panel.SelfAndDescendants())
        {
            if (node == panel || !node.ShownInHierarchy || node.Rect is not { } rect || node.GetComponent<Graphic>() is not { } graphic || graphic.Color.A < 0.05f)
                continue;
            var pixels = rect.WorldRect;
            var area = Rect.FromCorners(camera.ScreenToWorldPoint(pixels.Min, scene.ScreenSize), camera.ScreenToWorldPoint(pixels.Max, scene.ScreenSize));
            if (area.Width * area.Height < window.Width * window.Height / 2)
                clear.Add(area);
        }
        return clear;
    }

    // The rectangle a card lies on (2 x 3 units before scaling), turned on its side when it lies across.
    private static Rect CardFootprint(GameObject card)
    {
        var t = card.Transform;
        var scale = t.LossyScale;
        var size = new Vector2(MathF.Abs(scale.X) * 2, MathF.Abs(scale.Y) * 3);
        if (MathF.Abs(Vector3.Transform(Vector3.UnitX, t.Rotation).X) < 0.5f)
            size = new Vector2(size.Y, size.X);
        var p = t.Position;
        return new Rect(p.X - size.X / 2, p.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>The played-card spot of a side on screen as (x, y, 0); zero for an unknown side.</summary>
    public Vector3 getPlayedOnTableVector(Position position) => new(SpotOf(PlayedSpots, position), 0);

    /// <summary>The mini-history spot of a position that is exactly a played-card spot (z kept); (4000, 4000, 0) otherwise.</summary>
    public Vector3 convertPlayedOnTableVectorToMiniHistoryVector(Vector3 _pos)
    {
        var k = Array.IndexOf(PlayedSpots, new Vector2(_pos.X, _pos.Y));
        return k < 0 ? new Vector3(4000, 4000, 0) : new Vector3(MiniHistorySpots[k], _pos.Z);
    }

    private GameObject? PlayedCard(string? name) => string.IsNullOrEmpty(name) ? null : cardObjByName(name);

    private static Vector2 SpotOf(Vector2[] spots, Position side) =>
        (int)side is >= 0 and < 4 ? spots[(int)side] : Vector2.Zero;

    private void DestroyHistory()
    {
        DestroyObjects([c1History, c2History, c3History, c4History]);
        c1History = c2History = c3History = c4History = null;
    }
}
