using Cardroom.App.Common;
using Cardroom.Platform.Scene;
using static Cardroom.App.Table.TableScreenNames;

namespace Cardroom.App.Table;

/// <summary>
/// A table screen's in-game menu window and its exit question: each hides the cards while it is open and shows
/// them again when it closes, if they were shown when it opened. It lives on the table screen's object.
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

    // Whether the open menu or exit question hid the cards, which then come back when it closes; cards that were
    // already hidden (a set-end show, the summary) stay hidden.
    private bool hidCards;

    private MenuMgr? Settings => GetComponentInChildren<MenuMgr>(includeInactive: true);

    /// <summary>The table was entered: a menu left open closes, and the menu shows this table's settings.</summary>
    public void TableStarting(bool hasDealerFirst)
    {
        hidCards = false;
        Ui?.showObj(GameObject, MenuCanvas, false);
        Settings?.TableStarting(hasDealerFirst);
    }

    /// <summary>Opens the menu window over hidden cards; the dealer-first toggle is there when <paramref name="dealerFirstOffered"/>.</summary>
    public void ShowMenu(bool dealerFirstOffered)
    {
        HideCards();
        Settings?.ShowDealerFirstOption(dealerFirstOffered);
        Ui?.showObj(GameObject, MenuCanvas, true);
    }

    /// <summary>Closes the menu window and shows the cards.</summary>
    public void CancelMenu()
    {
        RestoreCards();
        Ui?.showObj(GameObject, MenuCanvas, false);
    }

    /// <summary>Asks whether to leave: the online question when <paramref name="online"/> (a seated player of a running online game).</summary>
    public void ShowPauseScreen(bool online)
    {
        Ui?.setTextForChildUnderCmp(GameObject, TextExitInfo, online ? OnlineQuitQuestion : QuitQuestion);
        HideCards();
        Ui?.showObj(GameObject, PauseCanvas, true);
    }

    /// <summary>Closes the exit question and shows the cards.</summary>
    public void CancelPauseScreen()
    {
        RestoreCards();
        Ui?.showObj(GameObject, PauseCanvas, false);
    }

    /// <summary>Closes the exit question and leaves the cards as they are (the game is being left).</summary>
    public void HidePauseScreen()
    {
        hidCards = false;
        Ui?.showObj(GameObject, PauseCanvas, false);
    }

    private void HideCards()
    {
        if (screen.cardsMgr is not { cardsShown: true } cards)
            return;
        cards.showCards(false);
        hidCards = true;
    }

    private void RestoreCards()
    {
        if (hidCards)
            screen.cardsMgr?.showCards(true);
        hidCards = false;
    }
}
