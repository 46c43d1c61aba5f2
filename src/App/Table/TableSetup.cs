using Cardroom.App.Accounts;
using Cardroom.App.Common;
using Cardroom.App.Multiplayer;
using Cardroom.Engines.Cards;
using Cardroom.Platform.Scene;
using static Cardroom.App.Table.TableScreenNames;

namespace Cardroom.App.Table;

/// <summary>
/// The steps every table screen's set-up takes before the game's own: finding the card view, the sounds and
/// the panels, handing them with the settings to the table's context, turning the table to the local seat and
/// loading the player's record and the cards in its order. It lives on the table screen's object.
/// </summary>
public sealed class TableSetup : Component
{
    /// <summary>The place holder record's name when no player record is loaded.</summary>
    public const string DefaultPlayerName = "Player";

    // The place holder record lives only on this device and is never stored or checked; its PIN means nothing.
    private const string PlaceholderPin = "8264";

    private readonly TableScreen screen;

    /// <summary>The set-up steps of <paramref name="screen"/>, on the screen's object.</summary>
    public TableSetup(TableScreen screen) => this.screen = screen;

    /// <summary>Finds the card view (among the ancestors, else the table world's), the sounds, the seat boxes and the panels.</summary>
    public void FindTableParts()
    {
        screen.cardsMgr ??= GetComponentInParent<CardsMgr>() ?? GameObject.Scene?.Root.GetComponentInChildren<CardsMgr>(includeInactive: true);
        screen.audioMgr ??= GetComponent<AudioMgr>() ?? screen.cardsMgr?.GetComponentInParent<AudioMgr>();
        screen.Board.FindBoxes();
        screen.setOverPanel ??= Utilities.findChild(GameObject, SetOverPanel);
        screen.cardPlayedTopImg ??= Utilities.findChild(GameObject, CardPlayedTopImg);
    }

    /// <summary>Hands the card view, the sounds, the settings and the game-server client manager to the table's context before a client is made.</summary>
    public void PrepareContext()
    {
        var table = screen.Context;
        if (screen.cardsMgr is not null)
            table.CardView = new CardsMgrView(screen.cardsMgr);
        if (screen.audioMgr is not null)
            table.AudioMgr = new AudioMgrSounds(screen.audioMgr);
        table.Settings = this.Settings();
        // The seats of an online game reach the game room through the app's one manager.
        table.NetfortMgr ??= GetComponentInParent<NetfortMgr>();
    }

    /// <summary>
    /// Turns the table to the local seat <paramref name="playerIndex"/> and loads the player's record (a place
    /// holder in a single-player game when none is loaded) and the cards in its suit order.
    /// </summary>
    public Registry? LoadTable(int playerIndex, bool isSinglePlayerGame)
    {
        screen.playerPos = PositionMethods.positionFromIndex(playerIndex);
        if (screen.cardsMgr is not null)
        {
            screen.cardsMgr.viewerPosition = screen.playerPos;
            // The set-end show lays the hands clear of this table's boxes, board, panels and buttons.
            screen.cardsMgr.showClearOf = screen.GameObject;
        }
        var record = Registries?.registery;
        screen.thisPlayerName = record?.nm ?? DefaultPlayerName;
        record ??= isSinglePlayerGame ? PlayerRecord() : null;
        screen.cardsMgr?.loadCards(record?.sort);
        screen.cardsMgr?.setCenter();
        return record;
    }

    /// <summary>The loaded player record, or a place holder "Player" when none is loaded.</summary>
    public Registry PlayerRecord() => Registries?.registery ?? new Registry(DefaultPlayerName, PlaceholderPin, "", "", 1);

    private RegistryMgr? Registries => GetComponentInParent<RegistryMgr>();
}
