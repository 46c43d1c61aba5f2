using Cardroom.App.Common;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Lobby;

/// <summary>
/// A two-state button whose state is whether its child "iconSelected" shows: the lobby's all-players/friends switch
/// and the player card's friend switch. Every press of any such button is told to all listeners.
/// </summary>
public sealed class FriendButtonToggleScript : Component
{
    /// <summary>The child whose visibility is the state.</summary>
    public const string IconSelected = "iconSelected";

    /// <summary>A switch was pressed; <paramref name="set"/> is always true.</summary>
    public delegate void FriendModeSet(bool set);

    /// <summary>Raised after a switch flipped its state.</summary>
    public static event FriendModeSet? friendModeSet;

    /// <inheritdoc />
    protected override void Awake()
    {
        // Copies made from a template keep no listeners: each wires its own button.
        if (GetComponent<Button>() is { } button)
            button.Clicked += ButtonPressed;
    }

    /// <summary>Shows or hides "iconSelected".</summary>
    public void setButtonActive(bool active) => Utilities.inst?.showObj(GameObject, IconSelected, active);

    /// <summary>Whether "iconSelected" shows.</summary>
    public bool isSelected() => Utilities.findChild(GameObject, IconSelected)?.ActiveSelf ?? false;

    /// <summary>The button: flips the state, then tells every listener.</summary>
    public void ButtonPressed()
    {
        setButtonActive(!isSelected());
        friendModeSet?.Invoke(true);
    }
}
