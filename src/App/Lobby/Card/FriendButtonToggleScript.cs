using Cardroom.App.Common;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Lobby.Card;

/// <summary>
/// A friend switch: its state is whether its child "iconSelected" shows. Every such switch (the lobby's list
/// switch and each player card's) raises the one <see cref="friendModeSet"/> after flipping itself.
/// </summary>
public sealed class FriendButtonToggleScript : Component
{
    /// <summary>The child that shows the switch is on.</summary>
    public const string IconSelected = "iconSelected";

    /// <summary>A friend switch was pressed; <paramref name="set"/> is always true.</summary>
    public delegate void FriendModeSet(bool set);

    /// <summary>Raised by every friend switch after it flipped.</summary>
    public static event FriendModeSet? friendModeSet;

    /// <inheritdoc />
    protected override void Awake()
    {
        // A copy of a template keeps no listeners: each switch wires its own button.
        if (GetComponent<Button>() is { } button)
            button.Clicked += ButtonPressed;
    }

    /// <summary>Shows or hides "iconSelected".</summary>
    public void setButtonActive(bool active) => Utilities.findChild(GameObject, IconSelected)?.SetActive(active);

    /// <summary>Whether "iconSelected" shows.</summary>
    public bool isSelected() => Utilities.findChild(GameObject, IconSelected)?.ActiveSelf ?? false;

    /// <summary>The switch's button: flips the state, then raises <see cref="friendModeSet"/> with true.</summary>
    public void ButtonPressed()
    {
        setButtonActive(!isSelected());
        friendModeSet?.Invoke(true);
    }
}
