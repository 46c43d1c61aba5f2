using Cardroom.Engines.Protocol;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;

namespace Cardroom.Engines.Table;

/// <summary>
/// One single-player table of any of the games without a window: its own virtual host, scene, table context,
/// transport, local authority and the person's seat, so the game plays itself to its end on the virtual clock.
/// Tests and the simulator run many side by side.
/// </summary>
/// <typeparam name="TServer">The game's local authority.</typeparam>
/// <typeparam name="TClient">The game's seat client.</typeparam>
public abstract class HeadlessTableGame<TServer, TClient>
    where TServer : Component, new()
    where TClient : Component, new()
{
    /// <summary>Builds the table named <paramref name="tableName"/>; the random generator starts from <paramref name="seed"/>.</summary>
    protected HeadlessTableGame(string tableName, int seed, string playerName, LogStream? log, IGameTransport? transport)
    {
        PlayerName = playerName ?? throw new ArgumentNullException(nameof(playerName));
        Host = HostContext.CreateVirtual(seed, log);
        Scene = new SceneTree(Host);
        Table = new GameObject(tableName, Scene.Root);
        Transport = transport ?? new LocalGameTransport();
        Context = Table.AddComponent(new TableContext { Transport = Transport });
        Server = Table.AddComponent<TServer>();
        Scene.Begin();
        Client = Table.AddComponent<TClient>();
    }

    /// <summary>The table's host with its virtual clock.</summary>
    public HostContext Host { get; }

    /// <summary>The table's scene.</summary>
    public SceneTree Scene { get; }

    /// <summary>The table's object; the authority and the seats live on it.</summary>
    public GameObject Table { get; }

    /// <summary>The table's context.</summary>
    public TableContext Context { get; }

    /// <summary>The table's transport.</summary>
    public IGameTransport Transport { get; }

    /// <summary>The local authority.</summary>
    public TServer Server { get; }

    /// <summary>The person's seat 1.</summary>
    public TClient Client { get; }

    /// <summary>The person's name.</summary>
    public string PlayerName { get; }

    /// <summary>Starts the game: the person's seat sends "bgS". Runs as main-thread work of the table's host,
    /// so every wait of the game resumes there.</summary>
    public void Start() => Host.Invoke(SetUpPerson);

    /// <summary>Sets the person's seat up for the single-player game.</summary>
    protected abstract void SetUpPerson();

    /// <summary>Runs the table on the virtual clock until nothing is left to do or the clock would pass
    /// <paramref name="untilTime"/>; returns whether it went idle.</summary>
    public bool RunUntilIdle(double untilTime = double.MaxValue) => Scene.RunUntilIdle(untilTime, frameMs: 0);
}
