using Cardroom.App.Common;
using Cardroom.Platform.Scene;
using static Cardroom.App.Table.TableScreenNames;

namespace Cardroom.App.Table;

/// <summary>
/// A table screen's in-game menu window and its exit question: each hides the cards while it is open and shows
/// them again when it closes. It lives on the table screen's object.
/// </summary>
public sealed class TableMenu : Component
{
    /// <summary>The exit question of everyone but a seated player in a running online game.</summary>
    public const string QuitQuestion = "Are you sure?";

    /// <summary>The exit question of a seated player in a running online game.</summary>
    public const string OnlineQuitQuestion =
        "Are you sure?\n<color=\"white\"><size=\"30\">Quitting a multiplayer game will result in:\n <color=\"red\"><size=\"40\"> -10 points </size></color>and a temporary BAN";

    private readonly TableScreen screen;

    /// <summary>A menu for <paramref name="screen"/>, on the screen's object.</summary>
    public TableMenu(TableScreen screen) => this.screen = screen;

    private static Utilities? Ui => Utilities.inst;

    /// <summary>Opens the menu window; with <paramref name="dealerFirstOption"/> the settings menu offers the dealer-first toggle or not.</summary>
    public void ShowMenu(bool? dealerFirstOption)
    {
        screen.cardsMgr?.showCards(false);
        if (dealerFirstOption is { } offered)
            GetComponentInChildren<MenuMgr>(includeInactive: true)?.ShowDealerFirstOption(offered);
        Ui?.showObj(GameObject, MenuCanvas, true);
    }

    /// <summary>Closes the menu window and shows the cards.</summary>
    public void CancelMenu()
    {
        screen.cardsMgr?.showCards(true);
        Ui?.showObj(GameObject, MenuCanvas, false);
    }

    /// <summary>Asks whether to leave: the online question when <paramref name="online"/> (a seated player of a running online game).</summary>
    public void ShowPauseScreen(bool online)
    {
        Ui?.setTextForChildUnderCmp(GameObject, TextExitInfo, online ? OnlineQuitQuestion : QuitQuestion);
        screen.cardsMgr?.showCards(false);
        Ui?.showObj(GameObject, PauseCanvas, true);
    }

    /// <summary>Closes the exit question and shows the cards.</summary>
    public void CancelPauseScreen()
    {
        screen.cardsMgr?.showCards(true);
        Ui?.showObj(GameObject, PauseCanvas, false);
    }

    /// <summary>Closes the exit question and leaves the cards as they are (the game is being left).</summary>
    public void HidePauseScreen() => Ui?.showObj(GameObject, PauseCanvas, false);
}
