using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Protocol;
using Cardroom.Engines.Table;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;

namespace Cardroom.Engines.Tests.Dorvel;

/// <summary>
/// A Dorvel table on a virtual clock with its own transport and no authority unless one is added: the test
/// plays the authority by publishing states and reads what the seats send, with the time each message left.
/// </summary>
internal sealed class DorvelTestTable
{
    public DorvelTestTable(int seed = 1)
    {
        Host = HostContext.CreateVirtual(seed);
        Scene = new SceneTree(Host);
        Table = new GameObject("DorvelTable", Scene.Root);
        Context = Table.AddComponent(new TableContext { Transport = Transport });
        Transport.ListenAsAuthority((m, seat) => Sent.Add(new SeatMessage(Host.Clock.CurrentTime, seat, m)));
        Transport.ListenAsSeat(m => Published.Add((Host.Clock.CurrentTime, m)));
        Scene.Begin();
    }

    public HostContext Host { get; }
    public SceneTree Scene { get; }
    public GameObject Table { get; }
    public TableContext Context { get; }
    public LocalGameTransport Transport { get; } = new();

    /// <summary>Seat messages in the order they reached the authority's side.</summary>
    public List<SeatMessage> Sent { get; } = new();

    /// <summary>Authority messages with the time they were published.</summary>
    public List<(double At, PaktObject Message)> Published { get; } = new();

    public double Now => Host.Clock.CurrentTime;

    public DorvelClient AddComputerSeat(int seat)
    {
        var client = Table.AddComponent<DorvelClient>();
        client.setupAsAIAgent("AI " + seat, Position.Player, seat);
        return client;
    }

    public (DorvelClient Client, RecordingTable Screen) AddPersonSeat()
    {
        var client = Table.AddComponent<DorvelClient>();
        var screen = new RecordingTable();
        // Set up as the single-player seat 1 without starting a game: the test plays the authority.
        Host.Invoke(() => client.setupAsSingleGame("Me", screen));
        Run();
        Sent.Clear();
        return (client, screen);
    }

    public DorvelServer AddAuthority() => Table.AddComponent<DorvelServer>();

    /// <summary>Publishes <paramref name="state"/> as the authority would, on the main thread.</summary>
    public void Publish(PaktObject state) => Host.Invoke(() => Transport.Publish(state));

    /// <summary>Hands a seat message to the authority, on the main thread.</summary>
    public void SendFromSeat(PaktObject message, int seat) => Host.Invoke(() => Transport.SendToAuthority(message, seat));

    public void Invoke(Action action) => Host.Invoke(action);

    public void Run(double untilTime = double.MaxValue) => Scene.RunUntilIdle(untilTime, frameMs: 0);

    /// <summary>A full state with four dealt hands, seat 1 dealing, and <paramref name="status"/>; ready flags false.</summary>
    public static DorvelDO DealtState(string status, int turnPlayer = 2, int seed = 3)
    {
        var deck = new CardsMgr(null, new SeededRandom(seed));
        deck.dealCards(out var h1, out var h2, out var h3, out var h4);
        return new DorvelDO
        {
            p1Name = "Me", p2Name = "Opponent 1", p3Name = "Partner", p4Name = "Opponent 2",
            hand1 = CardsMgr.ToString(h1), hand2 = CardsMgr.ToString(h2), hand3 = CardsMgr.ToString(h3), hand4 = CardsMgr.ToString(h4),
            dealer = 1, turnPlayer = turnPlayer, status = status,
        };
    }
}

internal sealed record SeatMessage(double At, int Seat, PaktObject Message)
{
    public string Status => Message.TryGetText("st", out var s) ? s : "";
}
