using System.Collections.Concurrent;
using System.Diagnostics;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;

namespace Cardroom.Bench.Load;

/// <summary>What every bot of one bot process shares: the server's address, the players' tokens, the clock, and
/// where errors go. Errors may be noted from any thread.</summary>
internal sealed class BotContext
{
    /// <summary>Errors printed one by one; the rest are only counted.</summary>
    public const int PrintedErrors = 20;

    /// <summary>How often every client pings, in seconds.</summary>
    public const int PingSeconds = 2;

    private readonly IReadOnlyDictionary<string, string> tokens;
    private readonly ConcurrentQueue<string> errors = new();
    private readonly ConcurrentQueue<ChatSkippingTransport> lobbyTransports = new();
    private long errorCount;

    public BotContext(int port, IReadOnlyDictionary<string, string> tokens)
    {
        Port = port;
        this.tokens = tokens;
        // The clients' own warnings are refusals by the server and frames it sent that could not be read.
        ClientLog.LineLogged += entry =>
        {
            if (entry.Type != LogType.Log && entry.Type != LogType.Debug)
                Error("client: " + entry.Message);
        };
    }

    /// <summary>The gateway's loopback port.</summary>
    public int Port { get; }

    /// <summary>The clock of every client and table of this process.</summary>
    public IClock Clock { get; } = new RealClock();

    /// <summary>The log the clients write their warnings to; <see cref="DeliverLog"/> turns them into errors.</summary>
    public LogStream ClientLog { get; } = new(capacity: 100_000);

    /// <summary>Lobby chats heard so far, by every lobby player of this process.</summary>
    public long ChatsHeard => lobbyTransports.Sum(t => t.Heard);

    /// <summary>Errors so far.</summary>
    public long ErrorCount => Interlocked.Read(ref errorCount);

    /// <summary>Notes an error.</summary>
    public void Error(string text)
    {
        if (Interlocked.Increment(ref errorCount) <= PrintedErrors)
            errors.Enqueue(text);
    }

    /// <summary>The errors noted since the last call that are to be printed.</summary>
    public IEnumerable<string> TakePrintable()
    {
        while (errors.TryDequeue(out var text))
            yield return text;
    }

    /// <summary>Turns the clients' queued warnings into errors.</summary>
    public void DeliverLog() => ClientLog.Deliver();

    /// <summary>A client for player <paramref name="name"/>, logging in with its token.</summary>
    public GameServerClient NewClient(string name)
    {
        var token = tokens[name];
        return new GameServerClient(new GameServerClientOptions { Clock = Clock, Token = () => token, Log = ClientLog });
    }

    /// <summary>A client for lobby player <paramref name="name"/>, which counts the lobby's chat instead of parsing it.</summary>
    public GameServerClient NewLobbyClient(string name)
    {
        var token = tokens[name];
        var transport = new ChatSkippingTransport();
        lobbyTransports.Enqueue(transport);
        return new GameServerClient(new GameServerClientOptions { Clock = Clock, Token = () => token, Log = ClientLog }, transport);
    }

    /// <summary>Milliseconds between two stopwatch times.</summary>
    public static double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;
}
