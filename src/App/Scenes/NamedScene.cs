using Cardroom.App.Accounts;
using Cardroom.App.Common;
using Cardroom.App.Shell;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Storage;
using Cardroom.Platform.Testing;

namespace Cardroom.App.Scenes;

/// <summary>
/// One moment of the app to look at and to test from: the app as the scene builder makes it, on a virtual clock with a
/// fixed seed. A table scene runs without a cloud, brought to its moment by a <see cref="TablePlayer"/> from the home
/// screen; the table tests step through these headless. A scene of another screen runs over a cloud holding its own
/// documents. The program shows them in its window (<c>--scene NAME</c>).
/// </summary>
public sealed class NamedScene
{
    /// <summary>How long a frame lasts on the virtual clock while the player brings the app to the moment.</summary>
    public const double FrameMs = 50;

    private readonly Action<TablePlayer>? reach;
    private readonly Action<SceneHarness>? reachScreen;

    /// <summary>A scene <paramref name="name"/> of <paramref name="game"/>, reached by <paramref name="reach"/> from the home screen.</summary>
    public NamedScene(string name, string game, int seed, string summary, Action<TablePlayer> reach, IReadOnlyDictionary<string, string>? settings = null)
    {
        Name = name;
        Game = game;
        Seed = seed;
        Summary = summary;
        this.reach = reach;
        Settings = settings ?? new Dictionary<string, string>();
        Documents = [];
    }

    /// <summary>A scene <paramref name="name"/> of a screen away from the tables, in an app whose cloud holds
    /// <paramref name="documents"/>, reached by <paramref name="reach"/> from the home screen.</summary>
    public NamedScene(string name, string summary, IReadOnlyList<SceneDocument> documents, IReadOnlyDictionary<string, string> settings, Action<SceneHarness> reach)
    {
        Name = name;
        Summary = summary;
        Documents = documents;
        Settings = settings;
        reachScreen = reach;
    }

    /// <summary>The name the program and the tests know the scene by.</summary>
    public string Name { get; }

    /// <summary>The game at whose table the scene is ("Dorvel", "Vusk", "Gral"); null for a scene away from the tables.</summary>
    public string? Game { get; }

    /// <summary>The seed of the host's random generator, which fixes the deal.</summary>
    public int Seed { get; }

    /// <summary>What the scene shows.</summary>
    public string Summary { get; }

    /// <summary>The local settings the scene starts with, beyond a fresh install's.</summary>
    public IReadOnlyDictionary<string, string> Settings { get; }

    /// <summary>The cloud documents the scene's app starts with; a scene with none runs without a cloud.</summary>
    public IReadOnlyList<SceneDocument> Documents { get; }

    /// <summary>Whether the scene runs over the program's own embedded cloud on disk instead of one in memory holding
    /// <see cref="Documents"/> (the replay scenes show what the replay benchmark stored there).</summary>
    public bool StoredCloud { get; init; }

    /// <summary>Whether the scene's app needs a cloud holding <see cref="Documents"/>.</summary>
    public bool NeedsCloud => Documents.Count > 0 || StoredCloud;

    /// <summary>
    /// Builds the app of a table scene into a new harness of <paramref name="width"/> x <paramref name="height"/> pixels
    /// over <paramref name="settings"/> (the scene's own settings written into it), brings it home and then to the
    /// scene's moment. <paramref name="beforeBuild"/> runs on the empty scene first (the program gives it its pictures there).
    /// </summary>
    public TablePlayer Open(SettingsStore settings, float width = 1792, float height = 828, Action<SceneTree>? beforeBuild = null)
    {
        if (Game is null)
            throw new InvalidOperationException($"'{Name}' is not at a table; it is shown with a cloud.");
        var ui = Build(settings, width, height, beforeBuild, null);
        var player = new TablePlayer(ui, Game);
        GoHome(ui);
        Reach(player);
        return player;
    }

    /// <summary>
    /// Builds the app of any scene as <see cref="Open"/> does and brings it to the scene's moment. A scene that
    /// <see cref="NeedsCloud"/> runs over the cloud that <paramref name="cloud"/> makes on the harness's host, holding
    /// the documents given to it.
    /// </summary>
    public SceneHarness Show(SettingsStore settings, float width, float height, Action<SceneTree>? beforeBuild,
        Func<HostContext, IReadOnlyList<SceneDocument>, ICloudClient>? cloud)
    {
        if (Game is not null)
            return Open(settings, width, height, beforeBuild).Ui;
        if (cloud is null)
            throw new InvalidOperationException($"'{Name}' needs a cloud holding its documents.");
        var ui = Build(settings, width, height, beforeBuild, cloud);
        GoHomeWithCloud(ui);
        reachScreen!(ui);
        ui.FrameMs = FrameMs;
        return ui;
    }

    private SceneHarness Build(SettingsStore settings, float width, float height, Action<SceneTree>? beforeBuild,
        Func<HostContext, IReadOnlyList<SceneDocument>, ICloudClient>? cloud)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var ui = new SceneHarness(width, height, Seed);
        beforeBuild?.Invoke(ui.Scene);
        foreach (var (key, value) in Settings)
            settings.SetString(key, value);
        AppScene.BuildInto(ui.Scene, new AppServices { Settings = settings, Cloud = cloud?.Invoke(ui.Host, Documents) });
        return ui;
    }

    /// <summary>
    /// Brings an app with a cloud from its start to the home screen, connected. The cloud's remote configuration is
    /// read on a worker thread, so each frame is given a moment of real time.
    /// </summary>
    public static void GoHomeWithCloud(SceneHarness ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var navigator = ui.Root.GetComponentInChildren<Navigator>(includeInactive: true) ?? throw new HarnessException("The scene holds no app.");
        var cirrus = ui.Root.GetComponentInChildren<CirrusMgr>(includeInactive: true) ?? throw new HarnessException("The scene holds no cloud object.");
        var end = ui.Clock.CurrentTime + 20_000;
        while (navigator.currPanel?.Name != "HomePanel" || cirrus is not { connectStarted: true, connectionTryStarted: false, registryDocCollRef: not null })
        {
            if (ui.Clock.CurrentTime > end)
                throw new HarnessException("The app did not reach its home screen with its cloud connected within 20 s.");
            ui.Frame();
            Thread.Sleep(1);
        }
        ui.Frame(2);
    }

    /// <summary>
    /// Brings an app without a cloud from its start to the home screen: the connection error that a missing cloud
    /// shows is closed, and frames last <see cref="FrameMs"/> from then on.
    /// </summary>
    public static void GoHome(SceneHarness ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var navigator = ui.Root.GetComponentInChildren<Navigator>(includeInactive: true) ?? throw new HarnessException("The scene holds no app.");
        var end = ui.Clock.CurrentTime + 20_000;
        while (navigator.currPanel?.Name != "HomePanel")
        {
            if (ui.Clock.CurrentTime > end)
                throw new HarnessException("The app did not reach its home screen within 20 s.");
            ui.Frame();
        }
        ui.Frame(2);
        ui.Click("Canvas/ErrorMsgBox/Box/closeButton");
        ui.FrameMs = FrameMs;
    }

    /// <summary>Brings the app, at home, to the scene's moment through <paramref name="player"/>: the game is started from the home screen and played on.</summary>
    public void Reach(TablePlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (player.Game != Game)
            throw new ArgumentException($"'{Name}' is a {Game} scene, not a {player.Game} one.", nameof(player));
        player.StartFromHome();
        reach!(player);
    }
}
