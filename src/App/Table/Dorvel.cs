using Cardroom.App.Multiplayer;
using Cardroom.App.Replays;
using Cardroom.App.Shell;
using Cardroom.Platform.Multiplayer;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Table;

/// <summary>The first game's table screen. Its events exist now so that the menu, the chat and the cloud can subscribe; the table fills in the game.</summary>
public sealed class Dorvel : Component
{
#pragma warning disable CS0067 // raised by the game flow of the table
    /// <summary>The local player left the game (the room is null in a single-player game).</summary>
    public static event Action<Room?>? playerHasQuitGame;

    /// <summary>A recorded online game ended; the flag says whether it was played to its end.</summary>
    public static event Action<ReplayData, bool>? gameEnded;

    /// <summary>A bid statistic: type, hand, turn index, bid.</summary>
    public static event Action<string, string, int, int>? RecordBidStat;
#pragma warning restore CS0067

    /// <summary>The table's panel became current; the in-game menu, the chat and push-to-talk reset.</summary>
    public static event Action? gameStarting;

    /// <inheritdoc />
    protected override void Start() => Navigator.screenChangedTo += OnScreenChanged;

    /// <inheritdoc />
    protected override void OnDestroy() => Navigator.screenChangedTo -= OnScreenChanged;

    /// <summary>Sets the table up: room (none offline), single player, joining a running game, local seat, room model, rejoin, spectator.</summary>
    public void setup(Room? room, bool singlePlayer, bool joining, int playerIndex, RoomHelper? roomHelper, bool rejoinAttempt, bool spectator)
    {
    }

    /// <summary>Sets the table up to play back <paramref name="data"/>.</summary>
    public void setupForReplay(ReplayData data)
    {
    }

    private void OnScreenChanged(GameObject panel)
    {
        if (panel == GameObject)
            gameStarting?.Invoke();
    }
}
