using System.Numerics;
using Cardroom.App.Common;
using Cardroom.Engines.Cards;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;
using DeckMgr = Cardroom.Engines.Cards.CardsMgr;

namespace Cardroom.App.Table;

/// <summary>
/// The card view of a table: the 52 card objects on the flat 1792 x 828 table world (x right, y up, lower z
/// nearer), loaded in the old or new face style and the player's suit order, stacked in the centre, laid out
/// as four hands, played, taken to a trick's winner and shown at a set end. Every movement goes through the
/// animation queue. The deck of the loaded suit order (<see cref="deck"/>) sorts the hands.
/// This is the table's half that is seen and touched; the deck with its shuffle and deals is the engines'
/// <see cref="DeckMgr"/> of the same name.
/// </summary>
public sealed partial class CardsMgr : Component
{
    /// <summary>Width of the table world.</summary>
    public const int VIRTUAL_X = 1792;

    /// <summary>Height of the table world.</summary>
    public const int VIRTUAL_Y = 828;

    /// <summary>The centre of the table world, where the other seats' hands are lined up with.</summary>
    public static readonly Vector2 TableCentre = new(896, 414);

    /// <summary>Tint of cards that may not be played.</summary>
    public Color GRAYCOLOR = new(0.8f, 0.8f, 0.8f, 1);

    /// <summary>The new-style card template (with its collider, "Front" and "Back"); a plain one is made when the scene sets none.</summary>
    public GameObject? cardTemplate;

    /// <summary>Name of the back sprite of the new face style, under "cards/".</summary>
    public string backImg = "back";

    /// <summary>Width of the table world.</summary>
    public float screenWidth = VIRTUAL_X;

    /// <summary>Height of the table world.</summary>
    public float screenHeight = VIRTUAL_Y;

    /// <summary>The loaded card objects in the player's suit order; null before a load and after <see cref="cleanup"/>.</summary>
    public List<GameObject>? playSet = new(52);

    /// <summary>The names of <see cref="playSet"/>, same order.</summary>
    public List<string> playSetStr = new();

    /// <summary>The deck of the loaded suit order; null before the first load.</summary>
    public DeckMgr? deck;

    /// <summary>The own hand face up.</summary>
    public Quaternion rotation = Quaternion.Identity;

    /// <summary>The own hand face down.</summary>
    public Quaternion flipRotation = Quaternion.Identity;

    /// <summary>The top hand and the centre stack, face down.</summary>
    public Quaternion partnerRotation = Quaternion.Identity;

    /// <summary>The left hand, face down.</summary>
    public Quaternion leftRotation = Quaternion.Identity;

    /// <summary>The right hand, face down.</summary>
    public Quaternion rightRotation = Quaternion.Identity;

    /// <summary>The top hand face up (not used).</summary>
    public Quaternion partnerRotationUp = Quaternion.Identity;

    /// <summary>The left hand face up (not used).</summary>
    public Quaternion leftRotationUp = Quaternion.Identity;

    /// <summary>The right hand face up (not used).</summary>
    public Quaternion rightRotationUp = Quaternion.Identity;

    /// <summary>The top hand in the set-end show.</summary>
    public Quaternion partnerRotationEndSet = Quaternion.Identity;

    /// <summary>The rotation named for the left side in the set-end show (used by the right column).</summary>
    public Quaternion leftRotationEndSet = Quaternion.Identity;

    /// <summary>The rotation named for the right side in the set-end show (used by the left column).</summary>
    public Quaternion rightRotationEndSet = Quaternion.Identity;

    /// <summary>Window width over window height, read at start.</summary>
    public float ASPECT;

    /// <summary>Distance between neighbouring cards of the own hand.</summary>
    public float XSPACING;

    /// <summary>x of the first card of a full own hand.</summary>
    public int XSTART;

    /// <summary>Set at start, not used.</summary>
    public int YSTART;

    /// <summary>The local seat's side in the table frame.</summary>
    public Position viewerPosition;

    /// <summary>Duration of a hand-layout tween, seconds.</summary>
    public float cardsDealAniTime = 0.25f;

    /// <summary>Stagger per card while dealing, seconds; short enough that a deal of 13 cards ends before the seats go on.</summary>
    public float cardsDealAniSpeed = 0.15f;

    /// <summary>Duration of placing a played card, seconds.</summary>
    public float cardsPlaceAniTime = 0.2f;

    /// <summary>The pause before a won trick leaves the table, milliseconds.</summary>
    public int cardsHandEndAniDelay = 1600;

    /// <summary>The trick's flight to its winner, seconds.</summary>
    public float cardsWonAniTime = 0.1f;

    /// <summary>The local user's "specWatching" value for an online spectator (the player whose cards the
    /// spectator watches); null or empty watches nobody. Set by the online table set-up.</summary>
    public Func<string?>? spectatorWatching;

    private readonly Dictionary<string, GameObject> cards = new(StringComparer.Ordinal);

    // The cards the last stacking put in the centre, each with the spot it was given.
    private readonly Dictionary<GameObject, Vector3> centreStack = new();
    private bool oldFaces = true;

    /// <summary>Whether the loaded cards have the old faces.</summary>
    public bool OldFacesLoaded => oldFaces;


    private AniMgr? Ani => AniMgr.For(GameObject);

    /// <inheritdoc />
    protected override void Start()
    {
        Host.Log.Log("CARDS MGR START v1");
        SetMetrics(GameObject.Scene!.ScreenSize);
        rotation = Rotation.Euler(180, 0, 180);
        flipRotation = Rotation.Euler(0, 0, 180);
        partnerRotation = Rotation.Euler(0, 0, 0);
        leftRotation = Rotation.Euler(0, 0, 90);
        rightRotation = Rotation.Euler(0, 0, -90);
        partnerRotationUp = Rotation.Euler(180, 0, 0);
        leftRotationUp = Rotation.Euler(180, 0, 90);
        rightRotationUp = Rotation.Euler(180, 0, -90);
        partnerRotationEndSet = Rotation.Euler(180, 0, -180);
        leftRotationEndSet = Rotation.Euler(180, 0, 90);
        rightRotationEndSet = Rotation.Euler(180, 0, 270);
        // One of ten thousand seeds from the local time; a host whose draws a test fixed keeps them.
        Host.SeedRandom((int)(Host.Clock.LocalNow.Ticks % 10000));
        Dorvel.playerHasQuitGame += gameEnded;
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Dorvel.playerHasQuitGame -= gameEnded;

    /// <inheritdoc />
    protected override void Update() => FollowWindow();

    /// <summary>The own hand's height on the table: the middle of its row.</summary>
    public const float OwnHandY = 75;

    // The window the metrics were worked out for, and the own hand as last laid out along the bottom.
    private Vector2 metricsScreen;
    private List<string>? ownHand;

    // The spacing of the own hand follows the window's shape: a wider window spreads it more.
    private void SetMetrics(Vector2 screen)
    {
        metricsScreen = screen;
        ASPECT = screen.X / screen.Y;
        XSPACING = Math.Max(72, (int)(ASPECT * 50));
        XSTART = (int)(896 - 6 * XSPACING);
        YSTART = (int)(828 - 6 * XSPACING);
    }

    // When the window changes shape the own hand is spread again for it, so that it stays inside the window; a
    // card the player holds, or one that has left the row for the table, stays where it is.
    private void FollowWindow()
    {
        var screen = GameObject.Scene?.ScreenSize ?? default;
        if (screen == metricsScreen || screen.X <= 0 || screen.Y <= 0)
            return;
        SetMetrics(screen);
        if (ownHand is not { } laid || deck is null || Ani is not { } ani)
            return;
        var sorted = deck.sortSet(laid);
        var shift = (int)(XSPACING * (13 - sorted.Count) * 0.5f);
        for (var i = 0; i < sorted.Count; i++)
        {
            if (cardObjByName(sorted[i]) is not { } card || card == lastHit || InOwnRow(card, ani) is not { } at)
                continue;
            ani.removeAnimationsOf(card);
            ani.MoveOverSeconds(card, new Vector3((int)(XSPACING * i + XSTART + shift), OwnHandY, at.Z), cardsDealAniTime);
        }
    }

    // Where the card lies in the own row, or is going to in it; none when it is elsewhere.
    private static Vector3? InOwnRow(GameObject card, AniMgr ani)
    {
        if (ani.aniList.LastOrDefault(a => a.obj == card) is { } moving)
            return moving.endPosition.Y == OwnHandY ? moving.endPosition : null;
        var p = card.Transform.Position;
        return MathF.Abs(p.Y - OwnHandY) < 0.5f ? p : null;
    }

    /// <summary>Builds the 52 card objects afresh in the face style of "dpOldCardFaces" and the suit order
    /// <paramref name="cardSortParm"/> (four suit letters; anything unusable gives "SHCD").</summary>
    public void loadCards(string? cardSortParm)
    {
        cleanup();
        oldFaces = this.Settings()?.GetString("dpOldCardFaces") != "F";
        deck = new DeckMgr(cardSortParm, Host.Random, Host.Log);
        foreach (var (letter, _, _) in CardTemplates.OldFaceSuits)
            foreach (var rank in CardTemplates.Ranks)
                if (MakeCard(letter, rank) is { } card)
                {
                    card.Name = letter + rank;
                    cards[card.Name] = card;
                }
        // The deck's order, so that a repeated or unknown letter cannot leave a suit without objects.
        playSet = deck.playSet.Select(c => cards.GetValueOrDefault(c.name)).OfType<GameObject>().ToList();
        playSetStr = new List<string>(playSet.Count);
        foreach (var card in playSet)
        {
            if (oldFaces)
            {
                card.Transform.LocalScale = new Vector3(78, 72, 1);
                var collider = card.GetComponent<BoxCollider>() ?? card.AddComponent(new BoxCollider());
                collider.Size = new Vector3(2, 3, 1);
            }
            card.Layer = TouchLayer;
            playSetStr.Add(card.Name);
        }
    }

    /// <summary>One new card object of the new face style with the face sprite "cards/" + <paramref name="front"/> in lower case.</summary>
    public GameObject loadCardObj(string front)
    {
        ArgumentNullException.ThrowIfNull(front);
        cardTemplate ??= CardTemplates.BuildNewFaceTemplate();
        var card = cardTemplate.Instantiate(GameObject);
        card.Transform.Position = new Vector3(3000, 3000, -135);
        var sprites = GameObject.Scene?.Sprites;
        if (card.Find("Front")?.GetComponent<SpriteRenderer>() is { } face)
            face.Sprite = CardTemplates.CardSprite(sprites, (CardTemplates.NewFacesFolder + "/" + front).ToLowerInvariant());
        if (card.Find("Back")?.GetComponent<SpriteRenderer>() is { } back)
            back.Sprite = CardTemplates.CardSprite(sprites, CardTemplates.NewFacesFolder + "/" + backImg);
        return card;
    }

    /// <summary>Destroys the loaded card objects (at the end of the frame) and leaves the view without cards.</summary>
    public void cleanup()
    {
        foreach (var card in cards.Values)
            if (!card.IsDestroyed)
                GameObject.Scene?.Destroy(card);
        cards.Clear();
        centreStack.Clear();
        lastHit = null;
        ownHand = null;
        playSet = null;
    }

    /// <summary>Stacks every loaded card face down in the centre, rising by 0.125 per card.</summary>
    public void setCenter()
    {
        centreStack.Clear();
        if (playSet is null)
            return;
        for (var k = 1; k <= playSet.Count; k++)
        {
            var t = playSet[k - 1].Transform;
            t.Position = new Vector3(screenWidth * 0.5f, screenHeight * 0.5f + k * 0.125f, -140);
            t.Rotation = partnerRotation;
            centreStack[playSet[k - 1]] = t.Position;
        }
    }

    /// <summary>Puts every card still in the centre stack off the table; completes at once with "".</summary>
    public Task<string> moveAwayFromCenter()
    {
        foreach (var card in playSet ?? [])
        {
            if (!IsInCentreStack(card))
                continue;
            var t = card.Transform;
            t.Position = new Vector3(-5000, -5000, t.Position.Z);
            t.Rotation = rotation;
            centreStack.Remove(card);
        }
        return Task.FromResult("");
    }

    // A card is still in the centre stack while it lies where the stacking put it and nothing is taking it
    // elsewhere; the own hand's middle card and the top hand share the stack's x, so x alone cannot tell.
    private bool IsInCentreStack(GameObject card) =>
        centreStack.TryGetValue(card, out var spot)
        && card.Transform.Position == spot
        && Ani?.aniList.Any(a => a.obj == card) != true;

    /// <summary>
    /// Lays out one seat's hand; <paramref name="renderPosition"/> is the seat's side in the table frame. The own
    /// hand is spread along the bottom, the others go off the table on their side. With <paramref name="delay"/>
    /// card i starts after i staggers (the deal). A new layout replaces whatever moves the cards still had queued.
    /// </summary>
    public void positionhand(List<string> hand, Position renderPosition, bool delay, bool spectator, bool gameInReplayMode)
    {
        ArgumentNullException.ThrowIfNull(hand);
        var side = PositionMethods.translatePosition(viewerPosition, renderPosition);
        if (playSet is null || deck is null || Ani is not { } ani)
            return;
        var sorted = deck.sortSet(hand);
        if (side == Position.Player)
            ownHand = sorted;
        var faceDown = spectator && string.IsNullOrEmpty(spectatorWatching?.Invoke()) && !gameInReplayMode;
        var shift = (int)(XSPACING * (13 - sorted.Count) * 0.5f);
        var z0 = sorted.Count > 0 && cardObjByName(sorted[0]) is { } first ? first.Transform.Position.Z : 0;
        for (var i = 0; i < sorted.Count; i++)
        {
            if (cardObjByName(sorted[i]) is not { } card)
            {
                Host.Log.Warning($"CardsMgr: no card {sorted[i]} to lay out");
                continue;
            }
            var z = card.Transform.Position.Z;
            var (target, turn) = side == Position.Player
                ? (new Vector3((int)(XSPACING * i + XSTART + shift), OwnHandY, z0 - 0.5f * i), faceDown ? flipRotation : rotation)
                : OtherHandPlace(side, z);
            ani.removeAnimationsOf(card);
            ani.MoveAndRotateOverSecondsAfterSeconds(card, target, turn, cardsDealAniTime, delay ? cardsDealAniSpeed * i : 0);
        }
    }

    // Where the hand of another seat lies, off the table on the viewer's screen side of that seat, face down.
    private (Vector3 Target, Quaternion Turn) OtherHandPlace(Position side, float z) => side switch
    {
        Position.Left => (new Vector3(-1000, TableCentre.Y, z), leftRotation),
        Position.Right => (new Vector3(3000, TableCentre.Y, z), rightRotation),
        _ => (new Vector3(TableCentre.X, 1500, z), partnerRotation),
    };

    /// <summary>Activates or deactivates every loaded card object.</summary>
    public void showCards(bool show)
    {
        foreach (var card in playSet ?? [])
            card.SetActive(show);
    }

    /// <summary>Whether the loaded cards are shown (none are loaded: false).</summary>
    public bool cardsShown => playSet?.Any(c => c.ActiveSelf) == true;

    /// <summary>Sets the local seat's side in the table frame.</summary>
    public void setViewerPosition(Position pos) => viewerPosition = pos;

    /// <summary>The loaded card object named <paramref name="name"/>, or null.</summary>
    public GameObject? cardObjByName(string? name) =>
        playSet is not null && name is not null && cards.TryGetValue(name, out var card) && !card.IsDestroyed ? card : null;

    /// <summary>New copies, under the view, of the named card objects; empty and unknown names are skipped.</summary>
    public List<GameObject> CopyObjList(List<string> listNames)
    {
        ArgumentNullException.ThrowIfNull(listNames);
        var copies = new List<GameObject>(listNames.Count);
        foreach (var name in listNames)
            if (!string.IsNullOrEmpty(name) && cardObjByName(name) is { } card)
            {
                var copy = card.Instantiate(GameObject);
                copy.SetActive(true);
                copies.Add(copy);
            }
        return copies;
    }

    /// <summary>Destroys at once every object of <paramref name="objects"/> that still exists.</summary>
    public void DestroyObjects(IEnumerable<GameObject?>? objects)
    {
        foreach (var obj in objects ?? [])
            if (obj is { IsDestroyed: false })
                GameObject.Scene?.DestroyImmediate(obj);
    }

    /// <summary>The local player left the game: the mini history goes at once.</summary>
    public void gameEnded(Room? room) => DestroyHistory();

    private GameObject? MakeCard(char letter, string rank)
    {
        if (!oldFaces)
            return loadCardObj(CardTemplates.NewFaceName(letter, rank));
        var path = CardTemplates.OldFaceTemplatePath(letter, rank);
        if (GameObject.Scene?.Templates.Instantiate(path, GameObject) is { } old)
            return old;
        // Without the old templates the table still plays, with the new faces.
        Host.Log.Warning($"CardsMgr: no card template {path}");
        return loadCardObj(CardTemplates.NewFaceName(letter, rank));
    }

    private static void Tint(GameObject card, Color color)
    {
        if (card.Find("Front")?.GetComponent<SpriteRenderer>() is { } face)
            face.Color = color;
    }
}
