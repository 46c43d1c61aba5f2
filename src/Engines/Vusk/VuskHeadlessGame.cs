using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Protocol;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;

namespace Cardroom.Engines.Vusk;

/// <summary>
/// One single-player Vusk table without a window: its own virtual host, scene, transport, local authority and
/// the person's seat on a <see cref="VuskHeadlessTable"/>, so the game plays itself to its end on the virtual
/// clock. Tests and the simulator run many of them side by side.
/// </summary>
public sealed class VuskHeadlessGame
{
    /// <summary>Builds the table; the random generator starts from <paramref name="seed"/>.</summary>
    public VuskHeadlessGame(int seed, string playerName = "Player", LogStream? log = null, IGameTransport? transport = null)
    {
        PlayerName = playerName ?? throw new ArgumentNullException(nameof(playerName));
        Host = HostContext.CreateVirtual(seed, log);
        Scene = new SceneTree(Host);
        Table = new GameObject("VuskTable", Scene.Root);
        Context = Table.AddComponent<DorvelGameContext>();
        Transport = transport ?? new LocalGameTransport();
        Context.Transport = Transport;
        Server = Table.AddComponent<VuskServer>();
        Scene.Begin();
        Client = Table.AddComponent<VuskClient>();
        Screen = new VuskHeadlessTable(Client);
    }

    /// <summary>The table's host with its virtual clock.</summary>
    public HostContext Host { get; }

    /// <summary>The table's scene.</summary>
    public SceneTree Scene { get; }

    /// <summary>The table's object; the authority and the seats live on it.</summary>
    public GameObject Table { get; }

    /// <summary>The table's context.</summary>
    public DorvelGameContext Context { get; }

    /// <summary>The table's transport.</summary>
    public IGameTransport Transport { get; }

    /// <summary>The local authority.</summary>
    public VuskServer Server { get; }

    /// <summary>The person's seat 1.</summary>
    public VuskClient Client { get; }

    /// <summary>The person's headless screen.</summary>
    public VuskHeadlessTable Screen { get; }

    /// <summary>The person's name.</summary>
    public string PlayerName { get; }

    /// <summary>Starts the game: the person's seat sends "bgS". Runs as main-thread work of the table's host,
    /// so every wait of the game resumes there.</summary>
    public void Start() => Host.Invoke(() => Client.setupAsSingleGame(PlayerName, Screen));

    /// <summary>Runs the table on the virtual clock until nothing is left to do or the clock would pass
    /// <paramref name="untilTime"/>; returns whether it went idle.</summary>
    public bool RunUntilIdle(double untilTime = double.MaxValue) => Scene.RunUntilIdle(untilTime, frameMs: 0);
}
