using System.Diagnostics;
using Cardroom.Platform.Net;
using Cardroom.Rooms.Rules;

namespace Cardroom.Bench.Load;

/// <summary>
/// A player in "The Lobby" of its zone who chats there at the server's message rate limit (one public message a
/// second) and hears everybody else's. After the cut it logs in again and goes back to the lobby.
/// </summary>
internal sealed class LobbyBot : IBot
{
    private const double PhaseLimitMs = 180_000;
    private const double ChatEveryMs = 1_000;
    private const double LookEveryMs = 1000.0 / 60;

    private enum Phase { Waiting, LoggingIn, Joining, Chatting, Failed }

    private readonly BotContext context;
    private readonly string name;
    private readonly string zone;
    private readonly long startAt;
    private GameServerClient? client;
    private Phase phase = Phase.Waiting;
    private long phaseSince;
    private long nextChatAt;
    private long nextLookAt;
    private int said;
    private bool settled;
    private bool mustResume;
    private BotMeasures? measures;

    /// <summary>The player <paramref name="name"/> in the lobby of <paramref name="zone"/>, from stopwatch time
    /// <paramref name="startAt"/> on.</summary>
    public LobbyBot(BotContext context, string name, string zone, long startAt)
    {
        this.context = context;
        this.name = name;
        this.zone = zone;
        this.startAt = startAt;
    }

    public bool IsSettled => settled;

    public bool HasResumed => !mustResume || phase == Phase.Chatting;

    public bool MustResume => mustResume;

    public int Connections => 1;

    public void Step(long now, BotMeasures into)
    {
        measures = into;
        if (phase == Phase.Waiting)
        {
            if (now >= startAt)
                LogIn(now);
            return;
        }
        // A lobby player looks at its connection once a frame, as the app does: what it times (a ping) is stamped
        // as it arrives, and a thousand players looking every loop cost the bots more than the server.
        if (now < nextLookAt)
            return;
        nextLookAt = now + (long)(LookEveryMs * Stopwatch.Frequency / 1000);
        client!.Dispatch();
        if (phase is Phase.LoggingIn or Phase.Joining && BotContext.Ms(phaseSince, now) > PhaseLimitMs)
        {
            context.Error($"{name} ({zone}) stuck at {phase} for {PhaseLimitMs / 1000:F0} s");
            phase = Phase.Failed;
            settled = true;
            return;
        }
        switch (phase)
        {
            case Phase.LoggingIn when client.MySelf is not null:
                if (client.GetRoomByName(RoomNames.Lobby) is not { } lobby)
                {
                    context.Error($"{name} found no lobby in {zone}");
                    phase = Phase.Failed;
                    settled = true;
                    return;
                }
                client.JoinRoom(lobby.Id);
                phase = Phase.Joining;
                phaseSince = now;
                break;
            case Phase.Joining when client.JoinedRooms.Any(r => r.Name == RoomNames.Lobby):
                phase = Phase.Chatting;
                settled = true;
                // Chats spread over the second, not all at its start.
                nextChatAt = now + (long)(Random.Shared.NextDouble() * ChatEveryMs * Stopwatch.Frequency / 1000);
                break;
            case Phase.Chatting when now >= nextChatAt:
                // A second after this line, never from the time it was due: a bot exactly at the server's rate
                // drifts into its limit as the lines' arrival times jitter, and each refusal would be counted as an
                // error; a loop that fell behind skips what it missed rather than catching up.
                nextChatAt = now + (long)(ChatEveryMs * Stopwatch.Frequency / 1000);
                client.SendPublicMessage("hello from " + name + " " + ++said, client.GetRoomByName(RoomNames.Lobby));
                break;
        }
    }

    public void Cut(long now)
    {
        if (phase is Phase.Waiting or Phase.Failed)
            return;
        mustResume = phase == Phase.Chatting;
        client!.Reset();
        LogIn(now);
    }

    public void Finish(long now)
    {
        if (mustResume && !HasResumed)
            context.Error($"{name} ({zone}) was not back in the lobby after the reconnections ({phase})");
    }

    private void LogIn(long now)
    {
        client = context.NewLobbyClient(name);
        client.AddEventListener(GameServerEventKind.PingPong, e => measures?.Ping.Add(e.LagMs));
        client.AddEventListener(GameServerEventKind.Connection, e =>
        {
            if (!e.Success)
                context.Error($"{name} could not connect: {e.ErrorMessage}");
        });
        client.AddEventListener(GameServerEventKind.ConnectionLost, e => context.Error($"{name} lost its connection ({e.Reason})"));
        client.AddEventListener(GameServerEventKind.LoginError, e => context.Error($"{name} was refused at the login: {e.ErrorMessage}"));
        client.AddEventListener(GameServerEventKind.RoomJoinError, e => context.Error($"{name} could not join the lobby: {e.ErrorMessage}"));
        client.Connect("127.0.0.1", context.Port, zone);
        client.EnableLagMonitor(true, BotContext.PingSeconds);
        client.Login(name, "", zone);
        phase = Phase.LoggingIn;
        phaseSince = now;
    }
}
