using System.Numerics;
using Cardroom.Engines.Cards;
using Cardroom.Engines.Vusk;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Table;

public sealed partial class CardsMgr
{
    /// <summary>The layer of a card that may be picked; the touch ray tests only this one.</summary>
    public const int TouchLayer = 10;

    /// <summary>The layer of a greyed card, which the touch ray passes by.</summary>
    public const int GreyLayer = 2;

    /// <summary>A held card is played once the pointer's world y is above this line.</summary>
    public const float DropLineY = 278;

    /// <summary>How far the touch ray reaches.</summary>
    public const float TouchDistance = 200;

    /// <summary>The depth the touch ray starts from, in front of every card.</summary>
    public const float TouchRayZ = -200;

    /// <summary>The card the player holds, or null.</summary>
    public GameObject? lastHit;

    /// <summary>Where the held card was when it was taken (its place in the hand).</summary>
    public Vector3 lastHitPosition;

    /// <summary>A tap took the named card of the polled hand.</summary>
    public static event Action<string>? cardPickStarted;

    /// <summary>A held card crossed the drop line: its name, whether exactly two fingers touch (a top play) and
    /// whether exactly three do (a slow drop).</summary>
    public static event Action<string, bool, bool>? cardPickEnded;

    /// <summary>A new tap while a card was held put the named card back.</summary>
    public static event Action<string>? cardPickCancelled;

    /// <summary>Every frame a card is held: its name and world x and y.</summary>
    public static event Action<string, Vector2>? cardPickMoved;

    /// <summary>A tap hit a card of the polled hand during the swap selection: the card and its world x and y.</summary>
    public static event Action<GameObject, Vector2>? cardGralSelected;

    /// <summary>
    /// Called every frame while the local player must play from <paramref name="hand"/>: a tap takes a card, the
    /// card follows the pointer, and pulled above the drop line it is played; a second tap puts it back. A tap on a
    /// control or an open dialog takes no card. Returns the name of the card dropped in this frame, or "".
    /// </summary>
    public string inputProcessPlayHand(List<string> hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        var input = GameObject.Scene!.Input;
        if (input.PressedThisFrame)
        {
            if (lastHit is not null)
            {
                PutBack();
                return "";
            }
            if (CardUnderPointer(hand) is { } card)
            {
                cardPickStarted?.Invoke(card.Name);
                // The finger moves it now; a return or a layout still queued would pull it away.
                Ani?.removeAnimationsOf(card);
                lastHit = card;
                lastHitPosition = card.Transform.Position;
            }
        }
        if (lastHit is not { } held)
            return "";
        var at = input.TablePosition;
        held.Transform.Position = new Vector3(at.X, at.Y, held.Transform.Position.Z);
        cardPickMoved?.Invoke(held.Name, at);
        if (at.Y <= DropLineY)
            return "";
        var fingers = input.TouchCount;
        cardPickEnded?.Invoke(held.Name, fingers == 2, fingers == 3);
        lastHit = null;
        return held.Name;
    }

    /// <summary>
    /// Called every frame during the third game's swap selection: a tap on a card of <paramref name="hand"/> is
    /// reported through <see cref="cardGralSelected"/>; the card is not taken, and a tap on a control or an open
    /// dialog selects none. Always returns "".
    /// </summary>
    public string inputProcessSelectSwap(List<string> hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        if (!GameObject.Scene!.Input.PressedThisFrame)
            return "";
        if (lastHit is not null)
        {
            PutBack();
            return "";
        }
        if (CardUnderPointer(hand) is { } card)
        {
            cardPickStarted?.Invoke(card.Name);
            var p = card.Transform.Position;
            cardGralSelected?.Invoke(card, new Vector2(p.X, p.Y));
        }
        return "";
    }

    /// <summary>Greys the cards of <paramref name="hand"/> that may not follow <paramref name="startingCard"/> (they
    /// cannot be taken), or with <paramref name="disable"/> false enables every card of the hand.</summary>
    public void disableInvalidCards(string? startingCard, List<string>? hand, bool disable)
    {
        if (hand is null)
            return;
        foreach (var name in hand)
        {
            if (cardObjByName(name) is not { } card)
                continue;
            if (!disable)
                Enable(card);
            else if (!Card.isValidPlayFromGOList(startingCard, name, hand))
                Grey(card);
        }
    }

    /// <summary>The second game's greying: in the first trick of a set, a holder of the trump Ace may only play
    /// the unbroken run of trumps down from it; otherwise the follow-suit rule, and nothing before a lead.</summary>
    public void disableInvalidCardsVusk(string? startingCard, string? trumpCard, List<string>? hand, bool disable)
    {
        if (hand is null)
            return;
        if (!disable)
        {
            if (!string.IsNullOrEmpty(startingCard))
                disableInvalidCards(startingCard, hand, false);
            return;
        }
        // The rule the server holds every card play to.
        foreach (var name in hand)
            if (!VuskPlayRule.IsValid(startingCard, trumpCard, name, hand) && cardObjByName(name) is { } card)
                Grey(card);
    }

    /// <summary>The bit mask of <paramref name="aLayers"/> (each taken mod 32), inverted when <paramref name="aExclude"/> is set.</summary>
    public static int CreateLayerMask(bool aExclude, int[] aLayers)
    {
        ArgumentNullException.ThrowIfNull(aLayers);
        var mask = 0;
        foreach (var layer in aLayers)
            mask |= 1 << (((layer % 32) + 32) % 32);
        return aExclude ? ~mask : mask;
    }

    private GameObject? CardUnderPointer(List<string> hand)
    {
        var scene = GameObject.Scene!;
        // What the interface draws over the table takes the press first.
        if (scene.Ui.IsPointerOverUi)
            return null;
        var ray = new Ray(new Vector3(scene.Input.TablePosition, TouchRayZ), Vector3.UnitZ);
        if (scene.Raycast(ray, TouchDistance, CreateLayerMask(false, [TouchLayer])) is not { } hit)
            return null;
        // Only a loaded card of the hand: copies in the mini history or the set-end show carry the same names.
        for (var node = hit.GameObject; node is not null; node = node.Parent)
            if (cardObjByName(node.Name) == node)
                return hand.Contains(node.Name) ? node : null;
        return null;
    }

    private void PutBack()
    {
        var held = lastHit!;
        cardPickCancelled?.Invoke(held.Name);
        Ani?.MoveOverSeconds(held, lastHitPosition, 0.2f);
        lastHit = null;
    }

    private void Enable(GameObject card)
    {
        card.Layer = TouchLayer;
        Tint(card, Color.White);
    }

    private void Grey(GameObject card)
    {
        card.Layer = GreyLayer;
        Tint(card, GRAYCOLOR);
    }
}
