using Cardroom.Engines.Dorvel;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Rooms.Fake;
using Cardroom.Rooms.Games;
using Cardroom.Rooms.Rules;
using Cardroom.Rooms.Testing;
using static Cardroom.Platform.Net.RoomVariableNames;

namespace Cardroom.Rooms.Tests.Games;

/// <summary>
/// A started game room of the fake server on a virtual clock, with four logged-in players in it (Ann the creator at
/// seat 1, Bo, Cy and Di) and room for spectators. The players either sit down at headless tables that play by
/// themselves, or stay bare so a test sends their game messages itself. The clock moves only inside
/// <see cref="Settle"/> and <see cref="RunUntil"/>, to the next due timer of the room or of a table.
/// </summary>
internal sealed class GameRoom
{
    public static readonly string[] Names = ["", "Ann", "Bo", "Cy", "Di"];

    private readonly List<OnlinePlayer> everyone = new();
    private DorvelExtension? extension;

    private GameRoom(string group, bool computerSeats)
    {
        Group = group;
        Server = NewServer(computerSeats, new FakeJournalStore());
    }

    public ManualClock Clock { get; } = new();

    /// <summary>Where every player's client writes its warnings (the server's refusals among them).</summary>
    public LogStream ClientLog { get; } = new(capacity: 10_000);
    public FakeGameServer Server { get; private set; }
    public string Group { get; }
    public int RoomId { get; private set; }

    /// <summary>The four players by seat; index 0 is unused.</summary>
    public OnlinePlayer[] Seats { get; } = new OnlinePlayer[5];

    /// <summary>The room's extension.</summary>
    public DorvelExtension Extension => extension!;

    /// <summary>The authority's state.</summary>
    public DorvelDO State => Extension.State!;

    /// <summary>Opens Ann's room of <paramref name="group"/> with the four players seated by name (seats listed in
    /// <paramref name="computerSeats"/> given to computers instead), and starts it, as a private game when asked.</summary>
    public static GameRoom Start(string group = "default", bool privateGame = false, bool spectateCards = false, int[]? computerSeats = null,
        bool serverAllowsComputers = true, bool quickStart = false, bool dealerFirst = false)
    {
        var game = new GameRoom(group, serverAllowsComputers);
        computerSeats ??= [];
        var players = Enumerable.Range(1, 4).Where(s => s == 1 || !computerSeats.Contains(s)).Select(s => game.LogIn(Names[s])).ToList();
        var ann = players[0];
        var name = quickStart ? "Ann-5" : "Anns Room";
        ann.Client.CreateRoom(new RoomCreationSettings { Name = name, GroupId = group });
        game.Settle();
        game.RoomId = ann.Client.GetRoomByName(name)!.Id;
        foreach (var p in players)
        {
            p.Client.JoinRoom(game.RoomId);
            game.Settle();
        }
        if (!quickStart)
        {
            var options = new List<WireVariable> { new(Seat(1), "Ann"), new(EnableSpectateCards, spectateCards), new(EnableDealerFirst, dealerFirst) };
            foreach (var seat in computerSeats)
                options.AddRange([new WireVariable(Seat(seat), ComputerName), new WireVariable(SeatComputer(seat), true)]);
            ann.Client.SetRoomVariables(options, game.RoomOf(ann));
            for (var seat = 2; seat <= 4; seat++)
                if (!computerSeats.Contains(seat))
                    players.Single(p => p.Name == Names[seat]).Client.SetRoomVariables([new WireVariable(Seat(seat), Names[seat])], game.RoomOf(players.Single(p => p.Name == Names[seat])));
            game.Settle();
        }
        ann.Client.ChangeRoomName(game.RoomOf(ann), (privateGame ? "__P_" : "__") + name + (quickStart ? "-3" : " - 7"));
        game.Settle();
        foreach (var p in players)
            game.Seats[Array.IndexOf(Names, p.Name)] = p;
        return game;
    }

    /// <summary>Stops the server without a word to anyone and starts a new one on the same journals, as a restart
    /// does: the players are logged in again (registered in the same order, so with the same ids) and rejoin the room
    /// by its id, the bare ones without a table; only the seats <paramref name="back"/> when given.</summary>
    public void Restart(bool sitDown, int[]? back = null)
    {
        foreach (var p in everyone)
            p.StandUp();
        everyone.Clear();
        extension = null;
        Server = NewServer(Server.Options.ComputerSeats, Server.Options.Journals, Server.Records);
        for (var seat = 1; seat <= 4; seat++)
            if (Seats[seat] is not null)
                Server.Register(Names[seat]);
        for (var seat = 1; seat <= 4; seat++)
        {
            if (Seats[seat] is null || back?.Contains(seat) == false)
                continue;
            var player = LogIn(Names[seat]);
            player.Client.JoinRoom(RoomId);
            Settle(0);
            if (sitDown)
                player.SitDown(RoomOf(player), seat, rejoin: true);
            Seats[seat] = player;
        }
    }

    // A restarted server keeps the store: its journals and its records.
    private FakeGameServer NewServer(bool computerSeats, FakeJournalStore journals, Extensions.IGameRecords? records = null) => new(Clock, new FakeGameServerOptions
    {
        ComputerSeats = computerSeats,
        Journals = journals,
        Records = records,
        RoomExtensions = host => host.Room.Settings.IsGame ? extension = new DorvelExtension(host, new DorvelExtensionOptions { Seed = 7 }) : null,
    });

    /// <summary>Logs a player in (registered on first use) and puts it in the lobby.</summary>
    public OnlinePlayer LogIn(string name)
    {
        var client = Server.CreateClient(Server.Register(name), ClientLog);
        var player = new OnlinePlayer(name, client, Clock, seed: everyone.Count + 1);
        everyone.Add(player);
        client.Connect("127.0.0.1", Server.Port, "Dorvel");
        client.Login(name, "", "Dorvel");
        Settle();
        client.JoinRoom(client.GetRoomByName(RoomNames.Lobby)!.Id);
        Settle();
        return player;
    }

    /// <summary>Brings a spectator into the room.</summary>
    public OnlinePlayer Watch(string name)
    {
        var spectator = LogIn(name);
        spectator.Client.JoinRoom(RoomId, asSpectator: true);
        Settle();
        return spectator;
    }

    /// <summary>The room as <paramref name="player"/>'s client knows it.</summary>
    public Room RoomOf(OnlinePlayer player) => player.Client.GetRoomById(RoomId)!;

    /// <summary>Seats every player at its table: Ann sends "bgM", the others join.</summary>
    public void SitDown()
    {
        for (var seat = 1; seat <= 4; seat++)
            Seats[seat]?.SitDown(RoomOf(Seats[seat]), seat);
    }

    /// <summary>Sends <paramref name="message"/> as the game message of <paramref name="player"/>.</summary>
    public void Send(OnlinePlayer player, PaktObject message, string? command = null) =>
        player.Client.SendExtensionRequest(command ?? Extension.Command, message, RoomOf(player));

    /// <summary>Runs the players and the room without moving the clock more than <paramref name="horizonMs"/> from
    /// now: the publications' short waits pass, the waits of the table's clock do not.</summary>
    public void Settle(double horizonMs = 1_500) => RunUntil(() => false, horizonMs);

    /// <summary>Runs everything on the virtual clock until <paramref name="done"/> holds (true) or nothing is due
    /// within <paramref name="horizonMs"/> (false).</summary>
    public bool RunUntil(Func<bool> done, double horizonMs = double.MaxValue) => VirtualRun.Until(everyone, Server, Clock, done, horizonMs);

    /// <summary>Moves the clock by <paramref name="ms"/>, running what falls due on the way.</summary>
    public void Wait(double ms)
    {
        var end = Clock.CurrentTime + ms;
        RunUntil(() => false, ms);
        Clock.CurrentTime = end;
        foreach (var p in everyone)
            p.Step();
        Server.Pump();
    }

    /// <summary>Every seat not yet ready acknowledges, as its client would.</summary>
    public void AcknowledgeAll()
    {
        for (var seat = 1; seat <= 4; seat++)
            if (Seats[seat] is { } p && !State.getReadyForPIndex(seat))
                Send(p, new PaktObject().PutText("p" + seat, Names[seat]).PutBool("r" + seat, true));
        Settle();
    }

    /// <summary>Brings a bare table from its start to <paramref name="status"/>: the creator's "bgM", the joins, then the
    /// acknowledgements and the turn seats' first legal moves (the lowest allowed bid).</summary>
    public void Reach(string status)
    {
        if (extension?.State is not { status.Length: > 0 })
        {
            Send(Seats[1], new PaktObject().PutText("gn", "Ann' Game").PutBool("r1", true).PutText("p1", "Ann").PutText("st", "bgM"));
            for (var seat = 2; seat <= 4; seat++)
                if (Seats[seat] is { } p)
                    Send(p, new PaktObject().PutBool("r" + seat, true).PutText("p" + seat, Names[seat]));
            Settle();
        }
        for (var round = 0; round < 3000 && State.status != status; round++)
        {
            var turn = State.turnPlayer;
            switch (State.status)
            {
                case "bid" when Group == "default":
                    Send(Seats[turn], new PaktObject().PutBool("r" + turn, true).PutInt("p" + turn + "B", 3).PutText("st", "bad"));
                    break;
                case "bac" when Group == "default":
                    Send(Seats[turn], new PaktObject().PutBool("r" + turn, true).PutInt("p" + turn + "B", State.getRemainingBid()).PutText("st", "bat"));
                    break;
                case "bid":
                    Send(Seats[turn], new PaktObject().PutBool("r" + turn, true).PutInt("p" + turn + "B", 2).PutText("st", "bad"));
                    break;
                case "bac":
                    Send(Seats[turn], new PaktObject().PutBool("r" + turn, true).PutInt("p" + turn + "B", 8).PutText("st", "bat"));
                    break;
                case "ply":
                    PlayFirstLegalCard(turn);
                    break;
                default:
                    AcknowledgeAll();
                    break;
            }
            Settle();
        }
        Assert.Equal(status, State.status);
    }

    /// <summary>Seat <paramref name="seat"/> plays the first card of its hand that follows suit.</summary>
    public string PlayFirstLegalCard(int seat)
    {
        var hand = State.getHList4Index(seat);
        var card = State is Engines.Vusk.VuskDO vusk
            ? hand.First(c => Engines.Vusk.VuskPlayRule.IsValid(vusk.handStartCard, vusk.trumpCard, c, hand))
            : Engines.Cards.Card.getValidPlayList(State.handStartCard, hand)[0];
        var rest = State.getHList4Index(seat);
        rest.Remove(card);
        Send(Seats[seat], new PaktObject().PutText("h" + seat, Engines.Cards.CardsMgr.ToString(rest)).PutBool("r" + seat, true)
            .PutText("d" + seat, card).PutBool("top", false).PutText("st", "pld"));
        Settle();
        return card;
    }
}
