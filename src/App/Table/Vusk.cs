using Cardroom.App.Multiplayer;
using Cardroom.App.Shell;
using Cardroom.Platform.Multiplayer;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Table;

/// <summary>The second game's table screen. Its events exist now so that others can subscribe; the table fills in the game.</summary>
public sealed class Vusk : Component
{
#pragma warning disable CS0067 // raised by the game flow of the table
    /// <summary>The local player left the game (the room is null in a single-player game).</summary>
    public static event Action<Room?>? playerHasQuitGame;

    /// <summary>A bid statistic: type, hand, turn index, bid.</summary>
    public static event Action<string, string, int, int>? RecordBidStat;
#pragma warning restore CS0067

    /// <summary>The table's panel became current.</summary>
    public static event Action? gameStarting;

    /// <inheritdoc />
    protected override void Start() => Navigator.screenChangedTo += OnScreenChanged;

    /// <inheritdoc />
    protected override void OnDestroy() => Navigator.screenChangedTo -= OnScreenChanged;

    /// <summary>Sets the table up: room (none offline), single player, joining a running game, local seat, room model.</summary>
    public void setup(Room? room, bool singlePlayer, bool joining, int playerIndex, RoomHelper? roomHelper)
    {
    }

    private void OnScreenChanged(GameObject panel)
    {
        if (panel == GameObject)
            gameStarting?.Invoke();
    }
}
