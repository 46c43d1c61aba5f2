using System.Numerics;
using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Table;

/// <summary>
/// What a card played by another seat sounds and looks like at a table: the drop sound from its side, and for
/// a top play the top sound, a camera shake, a vibration and the top badge; the slow badge of a slow drop. It
/// lives on the table screen's object.
/// </summary>
public sealed class PlayedCardEffects : Component
{
    /// <summary>How long a top or slow badge stays on.</summary>
    public const int BadgeMs = 3500;

    /// <summary>Where the top badge sits on its card: over the card's upper half, in table units above its middle.</summary>
    public const float TopBadgeRise = 55;

    /// <summary>Where the slow badge sits on its card: over the card's lower half (a card can be both).</summary>
    public const float SlowBadgeRise = -55;

    private readonly TableScreen screen;

    /// <summary>The effects of <paramref name="screen"/>, on the screen's object.</summary>
    public PlayedCardEffects(TableScreen screen) => this.screen = screen;

    /// <summary>
    /// The sound and show of a card another seat played from side <paramref name="side"/>: a top play (its flag is
    /// cleared) shakes the camera, sounds, vibrates and shows its badge; any other card sounds from its side.
    /// </summary>
    public void Show(DorvelDO clientDO, Position side)
    {
        if (clientDO.top)
        {
            clientDO.top = false;
            screen.audioMgr?.startPlayedTop();
            if (GameObject.Scene?.MainCamera?.GetComponent<CameraShake>() is { } shake)
                Host.Observe(shake.Shake(0.1f, 14.4f));
            Host.Services.Vibration.Vibrate();
            Host.Observe(ShowBadgeAsync(screen.cardPlayedTopImg, side, TopBadgeRise));
            return;
        }
        screen.audioMgr?.startCardPlayAudio(side);
    }

    /// <summary>
    /// Shows <paramref name="badge"/> for <see cref="BadgeMs"/> on the card just played from table-frame side
    /// <paramref name="side"/>, <paramref name="rise"/> table units above its middle (below for a negative rise);
    /// overlapping shows each hide it at their own end.
    /// </summary>
    public async Task ShowBadgeAsync(GameObject? badge, Position side, float rise)
    {
        if (badge is null)
            return;
        if (screen.cardsMgr is { } cards)
        {
            var spot = cards.getPlayedOnTableVector(PositionMethods.translatePosition(screen.playerPos, side));
            (badge.GetComponent<TablePin>() ?? badge.AddComponent<TablePin>()).PinTo(new Vector2(spot.X, spot.Y + rise));
        }
        badge.SetActive(true);
        await Host.Delay(BadgeMs);
        badge.SetActive(false);
    }
}
