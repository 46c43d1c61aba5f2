using Cardroom.App.Common;
using Cardroom.App.Shell;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Storage;
using Cardroom.Platform.Testing;

namespace Cardroom.App.Scenes;

/// <summary>
/// One moment of the app to look at and to test from: the app as the scene builder makes it, without a cloud, on a
/// virtual clock with a fixed seed, brought there by a <see cref="TablePlayer"/> from the home screen. The table
/// tests step through these headless; the program shows them in its window (<c>--scene NAME</c>).
/// </summary>
public sealed class NamedScene
{
    /// <summary>How long a frame lasts on the virtual clock while the player brings the app to the moment.</summary>
    public const double FrameMs = 50;

    private readonly Action<TablePlayer> reach;

    /// <summary>A scene <paramref name="name"/> of <paramref name="game"/>, reached by <paramref name="reach"/> from the home screen.</summary>
    public NamedScene(string name, string game, int seed, string summary, Action<TablePlayer> reach, IReadOnlyDictionary<string, string>? settings = null)
    {
        Name = name;
        Game = game;
        Seed = seed;
        Summary = summary;
        this.reach = reach;
        Settings = settings ?? new Dictionary<string, string>();
    }

    /// <summary>The name the program and the tests know the scene by.</summary>
    public string Name { get; }

    /// <summary>The game at whose table the scene is ("Dorvel", "Vusk", "Gral").</summary>
    public string Game { get; }

    /// <summary>The seed of the host's random generator, which fixes the deal.</summary>
    public int Seed { get; }

    /// <summary>What the scene shows.</summary>
    public string Summary { get; }

    /// <summary>The local settings the scene starts with, beyond a fresh install's.</summary>
    public IReadOnlyDictionary<string, string> Settings { get; }

    /// <summary>
    /// Builds the app into a new harness of <paramref name="width"/> x <paramref name="height"/> pixels over
    /// <paramref name="settings"/> (the scene's own settings written into it), brings it home and then to the scene's
    /// moment. <paramref name="beforeBuild"/> runs on the empty scene first (the program gives it its pictures there).
    /// </summary>
    public TablePlayer Open(SettingsStore settings, float width = 1792, float height = 828, Action<SceneTree>? beforeBuild = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var ui = new SceneHarness(width, height, Seed);
        beforeBuild?.Invoke(ui.Scene);
        foreach (var (key, value) in Settings)
            settings.SetString(key, value);
        AppScene.BuildInto(ui.Scene, new AppServices { Settings = settings });
        var player = new TablePlayer(ui, Game);
        GoHome(ui);
        Reach(player);
        return player;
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
        reach(player);
    }
}
