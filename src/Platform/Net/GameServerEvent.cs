using System.Text;

namespace Cardroom.Platform.Net;

/// <summary>
/// One event of a game-server client, handed to the handlers of its <see cref="Kind"/>. Which members are set
/// depends on the kind (see <see cref="GameServerEventKind"/>); the others keep their defaults.
/// </summary>
public sealed class GameServerEvent
{
    /// <summary>Creates an event of <paramref name="kind"/>.</summary>
    public GameServerEvent(GameServerEventKind kind)
    {
        Kind = kind;
    }

    /// <summary>What happened.</summary>
    public GameServerEventKind Kind { get; }

    /// <summary>Whether a connection attempt succeeded.</summary>
    public bool Success { get; init; }

    /// <summary>Why the connection ended.</summary>
    public string Reason { get; init; } = "";

    /// <summary>The server's (or the client's) text of a failure.</summary>
    public string ErrorMessage { get; init; } = "";

    /// <summary>The zone logged in to.</summary>
    public string Zone { get; init; } = "";

    /// <summary>The room the event is about.</summary>
    public Room? Room { get; init; }

    /// <summary>The user the event is about.</summary>
    public User? User { get; init; }

    /// <summary>The sender of a message; null for a moderator message.</summary>
    public User? Sender { get; init; }

    /// <summary>A message's text.</summary>
    public string Message { get; init; } = "";

    /// <summary>A message's parameters (a private message's data object), or an extension response's parameters.</summary>
    public PaktObject? Data { get; init; }

    /// <summary>An extension response's command.</summary>
    public string Command { get; init; } = "";

    /// <summary>The names of the variables that changed.</summary>
    public IReadOnlyList<string> ChangedVariables { get; init; } = Array.Empty<string>();

    /// <summary>A room's player count.</summary>
    public int UserCount { get; init; }

    /// <summary>A room's spectator count.</summary>
    public int SpectatorCount { get; init; }

    /// <summary>A renamed room's name before.</summary>
    public string OldName { get; init; } = "";

    /// <summary>The name of a room whose creation was refused.</summary>
    public string RoomName { get; init; } = "";

    /// <summary>The lag the monitor measured, in milliseconds.</summary>
    public int LagMs { get; init; }

    /// <summary>The buddy added.</summary>
    public string BuddyName { get; init; } = "";

    /// <summary>The buddy list's names.</summary>
    public IReadOnlyList<string> Buddies { get; init; } = Array.Empty<string>();

    /// <inheritdoc />
    public override string ToString()
    {
        var text = new StringBuilder(Kind.ToString());
        void Add(string key, object? value)
        {
            if (value is null or "" or false || value is int and 0 && key != "lag")
                return;
            text.Append(' ').Append(key).Append('=').Append(value);
        }
        Add("success", Success);
        Add("reason", Reason);
        Add("error", ErrorMessage);
        Add("zone", Zone);
        Add("room", Room);
        Add("user", User);
        Add("sender", Sender);
        Add("message", Message);
        Add("command", Command);
        Add("data", Data);
        if (ChangedVariables.Count > 0)
            Add("changed", string.Join(",", ChangedVariables));
        Add("users", UserCount);
        Add("spectators", SpectatorCount);
        Add("oldName", OldName);
        Add("roomName", RoomName);
        if (Kind == GameServerEventKind.PingPong)
            Add("lag", LagMs);
        Add("buddy", BuddyName);
        if (Buddies.Count > 0)
            Add("buddies", string.Join(",", Buddies));
        return text.ToString();
    }
}
