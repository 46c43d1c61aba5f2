using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Gral;
using Cardroom.Engines.Protocol;
using Cardroom.Engines.Table;
using Cardroom.Engines.TrumpGames;
using Cardroom.Engines.Vusk;
using Cardroom.Platform.Net;
using Cardroom.Platform.Testing;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;

namespace Cardroom.Engines.Tests.TrumpGames;

/// <summary>A bare Vusk or Gral table on a virtual clock: its own transport, a recording game server, and whatever
/// authority or seats a test adds; every publication and seat message is kept with its time.</summary>
internal sealed class TrumpTable
{
    public TrumpTable(int seed = 1)
    {
        Host = HostContext.CreateVirtual(seed, Capture.Log);
        Scene = new SceneTree(Host);
        Object = new GameObject("VuskTable", Scene.Root);
        Context = Object.AddComponent(new TableContext { Transport = Transport });
        Context.NetfortMgr = GameServer;
        Scene.Begin();
        Transport.ListenAsSeat(m => Published.Add((Now, m)));
        Transport.ListenAsAuthority((m, seat) => FromSeats.Add((Now, m)));
    }

    public LogCapture Capture { get; } = new();
    public HostContext Host { get; }
    public SceneTree Scene { get; }
    public GameObject Object { get; }
    public TableContext Context { get; }
    public LocalGameTransport Transport { get; } = new();
    public RecordingGameServer GameServer { get; } = new();
    public List<(double At, PaktObject Message)> Published { get; } = new();
    public List<(double At, PaktObject Message)> FromSeats { get; } = new();
    public double Now => Host.Clock.CurrentTime;

    public VuskServer AddServer() => Object.AddComponent<VuskServer>();

    public GralServer AddGralServer() => Object.AddComponent<GralServer>();

    /// <summary>A computer seat of a single-player Vusk game.</summary>
    public VuskClient AddComputerSeat(int seat) => AddComputerSeat<VuskClient>(seat);

    /// <summary>A computer seat of a single-player game.</summary>
    public T AddComputerSeat<T>(int seat) where T : Component, new()
    {
        var client = Object.AddComponent<T>();
        if (client is TrumpSeatClient<VuskDO> vusk)
            vusk.setupAsAIAgent("Computer " + seat, Cardroom.Engines.Cards.PositionMethods.positionFromIndex(seat), seat);
        else if (client is TrumpSeatClient<GralDO> gral)
            gral.setupAsAIAgent("Computer " + seat, Cardroom.Engines.Cards.PositionMethods.positionFromIndex(seat), seat);
        return client;
    }

    /// <summary>Runs <paramref name="action"/> as main-thread work, then the table until idle.</summary>
    public void Do(Action action)
    {
        Host.Invoke(action);
        Run();
    }

    public void Run(double until = double.MaxValue) => Scene.RunUntilIdle(until, frameMs: 0);

    /// <summary>Delivers an authority message as the game server's "res" would.</summary>
    public void FromGameServer(VuskDO state, string scope = "HTS") => Do(() => Context.RaiseGameObjUpdated(state.ToPaktObject(scope)));

    /// <summary>Publishes an authority message on the local transport.</summary>
    public void FromAuthority(VuskDO state, string scope = "HTS") => Do(() => Transport.Publish(state.ToPaktObject(scope)));

    /// <summary>Delivers an authority message as the game server's "res" would.</summary>
    public void FromGameServer(GralDO state, string scope = "HTS") => Do(() => Context.RaiseGameObjUpdated(state.ToPaktObject(scope)));

    /// <summary>Publishes an authority message on the local transport.</summary>
    public void FromAuthority(GralDO state, string scope = "HTS") => Do(() => Transport.Publish(state.ToPaktObject(scope)));
}

/// <summary>The game server as the seats see it: it records every room extension request.</summary>
internal sealed class RecordingGameServer : GameServerClientStub, INetfortMgr
{
    public List<(string Command, PaktObject Parameters, Room? Room)> Requests { get; } = new();

    public IGameServerClient? pakt => this;

    public override void SendExtensionRequest(string command, PaktObject parameters, Room? room) => Requests.Add((command, parameters, room));
}

/// <summary>Room variables of a test room.</summary>
internal sealed class TestRoomHelper : IRoomHelper
{
    public string p2 { get; init; } = "";
    public string p3 { get; init; } = "";
    public string p4 { get; init; } = "";
    public bool p2AI { get; init; }
    public bool p3AI { get; init; }
    public bool p4AI { get; init; }
    public RoomStatus status { get; set; }
    public int Saves { get; private set; }

    public void saveData(string type, IGameServerClient? pakt) => Saves++;
}
