/*
 * Records what one client raises, so that a test can assert on plain lines of text instead of on
 * event objects. The constructor subscribes to all event kinds; each event is then stored twice,
 * as the object and as the line Describe makes of it. Both lists grow only while the client
 * dispatches, which the test drives. Tests wait with Saw, compare order with Log or RoomLines, and
 * go to Events for details the text leaves out.
 */
using Cardroom.Platform.Net;

namespace Cardroom.Server.Tests.Contract;

/// <summary>One client of a contract test, with every event it raised written down in order.</summary>
public sealed class ContractPlayer
{
    /// <summary>
    /// Kept in step with log: entry i here is described by line i there, and Lines relies on that
    /// to filter by kind and return text.
    /// </summary>
    private readonly List<GameServerEvent> events = new();
    private readonly List<string> log = new();

    public ContractPlayer(string name, IGameServerClient client)
    {
        Name = name;
        Client = client;
        // One handler serves all kinds, so the log keeps the order of events across kinds, not
        // just within one.
        foreach (var kind in Enum.GetValues<GameServerEventKind>())
            client.AddEventListener(kind, e =>
            {
                events.Add(e);
                // Described at once, because the line should hold what was true at the event: a
                // room that is later renamed would otherwise be written with its new name.
                log.Add(Describe(e));
            });
    }

    public string Name { get; }
    public IGameServerClient Client { get; }

    /// <summary>Every event so far, each as one line.</summary>
    public IReadOnlyList<string> Log => log;

    /// <summary>
    /// A live view, like Log: a count taken now marks a place, and what comes later is found by
    /// skipping that many.
    /// </summary>
    public IReadOnlyList<GameServerEvent> Events => events;

    /// <summary>Whether a line equal to <paramref name="line"/> was seen.</summary>
    public bool Saw(string line) => log.Contains(line);

    /// <summary>The lines of the given kinds, in order.</summary>
    public List<string> Lines(params GameServerEventKind[] kinds) =>
        events.Select((e, i) => (e, i)).Where(x => kinds.Contains(x.e.Kind)).Select(x => log[x.i]).ToList();

    /// <summary>The lines about rooms the local user is in, in order: joins, entries and exits, variables, messages, renames.</summary>
    public List<string> RoomLines() => Lines(GameServerEventKind.RoomJoin, GameServerEventKind.UserEnterRoom, GameServerEventKind.UserExitRoom,
        GameServerEventKind.RoomVariablesUpdate, GameServerEventKind.PublicMessage, GameServerEventKind.RoomNameChange);

    /// <summary>
    /// Looks the room up in this client's own list, so two players get their own view of a room of
    /// the same name. An unknown name throws with the player's name instead of returning null.
    /// </summary>
    public Room Room(string name) => Client.GetRoomByName(name) ?? throw new InvalidOperationException($"{Name} knows no room \"{name}\".");

    public override string ToString() => $"{Name}: [{string.Join("; ", log)}]";

    /// <summary>
    /// The tests compare these texts exactly, so a changed word here breaks them. Missing parts
    /// come out blank, a private message without a recipient number shows rcp=-1, and a kind
    /// without its own case is logged by its enum name.
    /// </summary>
    public static string Describe(GameServerEvent e) => e.Kind switch
    {
        GameServerEventKind.Connection => e.Success ? "Connected" : "Connection failed",
        GameServerEventKind.ConnectionLost => "Lost " + e.Reason,
        GameServerEventKind.Login => "Login " + e.User?.Name,
        GameServerEventKind.LoginError => "LoginError " + e.ErrorMessage,
        GameServerEventKind.RoomJoin => "Joined " + e.Room?.Name,
        GameServerEventKind.RoomJoinError => "JoinError " + e.ErrorMessage,
        GameServerEventKind.RoomCreationError => "CreateError " + e.ErrorMessage,
        GameServerEventKind.RoomAdd => "Added " + e.Room?.Name,
        GameServerEventKind.RoomRemove => "Removed " + e.Room?.Name,
        GameServerEventKind.RoomNameChange => $"Renamed {e.OldName} -> {e.Room?.Name}",
        GameServerEventKind.UserCountChange => $"Count {e.Room?.Name} {e.UserCount}/{e.SpectatorCount}",
        GameServerEventKind.UserEnterRoom => $"Entered {e.User?.Name}",
        GameServerEventKind.UserExitRoom => $"Left {e.User?.Name}",
        GameServerEventKind.RoomVariablesUpdate => "Variables " + string.Join(",", e.ChangedVariables),
        GameServerEventKind.UserVariablesUpdate => $"UserVariables {e.User?.Name} {string.Join(",", e.ChangedVariables)}",
        GameServerEventKind.PublicMessage => $"Public {e.Sender?.Name}: {e.Message}",
        GameServerEventKind.PrivateMessage => $"Private {e.Sender?.Name}: {e.Message} rcp={(e.Data?.TryGetInt("rcp", out var rcp) == true ? rcp : -1)}",
        GameServerEventKind.ModeratorMessage => "Moderator " + e.Message,
        GameServerEventKind.PingPong => "Lag",
        GameServerEventKind.ExtensionResponse => "Extension " + e.Command,
        GameServerEventKind.BuddyListInit => "Buddies " + string.Join(",", e.Buddies),
        GameServerEventKind.BuddyAdd => "Buddy " + e.BuddyName,
        GameServerEventKind.BuddyError => "BuddyError " + e.ErrorMessage,
        _ => e.Kind.ToString(),
    };
}
