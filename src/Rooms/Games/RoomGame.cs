using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Gral;
using Cardroom.Engines.Table;
using Cardroom.Engines.Vusk;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Rooms.Rules;

namespace Cardroom.Rooms.Games;

/// <summary>
/// The game of one room: a table of its own (scene, table context, the engines' authority of the room's game) on the
/// room's host context, with the room as its transport, and the seats the server plays itself: computer seats for
/// the game, a computer for a seat whose player is away, or one that acts once for a seat that keeps the table waiting.
/// </summary>
internal abstract class RoomGame
{
    /// <summary>What a seat may send in this game.</summary>
    public abstract GameRules Rules { get; }

    /// <summary>The authority's state; none before the first message.</summary>
    public abstract DorvelDO? State { get; }

    /// <summary>Whether the game has begun (the creator's "bgM" is in).</summary>
    public bool HasBegun => State is { status.Length: > 0 };

    /// <summary>The whole state as the authority would publish it.</summary>
    public abstract PaktObject WholeState();

    /// <summary>Hands a member's filtered message for seat <paramref name="seat"/> to the authority.</summary>
    public abstract void Deliver(PaktObject message, int seat);

    /// <summary>Whether the server plays seat <paramref name="seat"/> now.</summary>
    public abstract bool PlaysSeat(int seat);

    /// <summary>Lets the engine's computer player play seat <paramref name="seat"/> under <paramref name="name"/>:
    /// for the rest of the game, or until <see cref="Release"/>, or with <paramref name="once"/> for one message only.
    /// With <paramref name="now"/> it is handed the whole state at once, so it acts on the status the game is at.</summary>
    public abstract void Play(int seat, string name, bool once, bool now);

    /// <summary>Stops the server playing seat <paramref name="seat"/>; what it was about to send is not sent.</summary>
    public abstract void Release(int seat);

    /// <summary>Publishes <paramref name="scope"/> of the authority's state now, to the server's seats and the members,
    /// after the room changed the state itself (a quit, the play-again offer).</summary>
    public abstract void Announce(string scope);

    /// <summary>Starts the next game at the same table: a new state with the same names, at "rdy" with every ready
    /// flag cleared, published whole.</summary>
    public abstract void NewGame();

    /// <summary>Hears the end of every message the authority handled, a member's or a server seat's.</summary>
    public Action? Delivered { get; set; }

    /// <summary>Takes the game up from a whole state it published before a restart, with the room's series.</summary>
    public abstract void Restore(PaktObject whole, int team1Series, int team2Series);

    /// <summary>Ends the table: no seat plays and no timer of it runs any more.</summary>
    public abstract void Close();

    /// <summary>The game of a room of <paramref name="groupId"/> on <paramref name="host"/>, publishing through
    /// <paramref name="published"/>, with the room's dealer-first option read by <paramref name="dealerFirst"/>.</summary>
    public static RoomGame Create(string groupId, HostContext host, Action<PaktObject> published, Func<bool> dealerFirst)
    {
        return groupId switch
        {
            "vusk" => new RoomGame<VuskDO, VuskClient, VuskServer>(host, published, dealerFirst, (s, scope) => s.ToPaktObject(scope),
                (c, m) => c.serverHasUpdates(m), _ => new VuskRules()),
            "gral" => new RoomGame<GralDO, GralClient, GralServer>(host, published, dealerFirst, (s, scope) => s.ToPaktObject(scope),
                (c, m) => c.serverHasUpdates(m), context => new GralRules(new GralAI(context.CardsMgr, host.Random, host.Log).gralReturnListForSwapList)),
            _ when groupId == RoomNames.DorvelGroup => new RoomGame<DorvelDO, DorvelClient, DorvelServer>(host, published, dealerFirst,
                (s, scope) => s.ToPaktObject(scope), (c, m) => c.serverHasUpdates(m), _ => new DorvelRules()),
            _ => throw new ArgumentException($"No game is played in rooms of the group \"{groupId}\".", nameof(groupId)),
        };
    }
}
