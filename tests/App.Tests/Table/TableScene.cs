using System.Numerics;
using Cardroom.App.Common;
using Cardroom.App.Table;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Storage;
using Cardroom.Platform.Testing;

namespace Cardroom.App.Tests.Table;

/// <summary>The table world built in a headless harness over a settings store of its own, started and run one frame.</summary>
internal sealed class TableScene : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cardroom-table-").FullName;

    public TableScene(float width = 1792, float height = 828, string? oldCardFaces = null, Action<SceneHarness>? before = null)
    {
        Ui = new SceneHarness(width, height);
        Settings = new SettingsStore(Path.Combine(folder, "settings.json"));
        if (oldCardFaces is not null)
            Settings.SetString("dpOldCardFaces", oldCardFaces);
        Ui.Root.AddComponent(new AppRoot(new AppServices { Settings = Settings }));
        before?.Invoke(Ui);
        World = TableWorld.Build(Ui.Root);
        Ui.Frame();
        Cards = World.GetComponentInChildren<CardsMgr>()!;
        Ani = World.GetComponent<AniMgr>()!;
        Audio = World.GetComponent<AudioMgr>()!;
    }

    public SceneHarness Ui { get; }

    public SettingsStore Settings { get; }

    public GameObject World { get; }

    public CardsMgr Cards { get; }

    public AniMgr Ani { get; }

    public AudioMgr Audio { get; }

    /// <summary>Loads the cards in <paramref name="sort"/> and stacks them in the centre.</summary>
    public TableScene Load(string? sort = "SHCD")
    {
        Cards.loadCards(sort);
        Cards.setCenter();
        return this;
    }

    /// <summary>Starts a timed step on the host's main thread, as a component would, so its waits resume there.</summary>
    public Task Start(Func<Task> step)
    {
        Task? task = null;
        Ui.Host.Invoke(() => task = step());
        return task!;
    }

    public GameObject Card(string name) => Cards.cardObjByName(name) ?? throw new InvalidOperationException($"no card {name}");

    public Vector3 At(string name) => Card(name).Transform.Position;

    /// <summary>Runs frames until the queue is empty (at most <paramref name="maxMs"/>).</summary>
    public TableScene Settle(double maxMs = 10_000)
    {
        var end = Ui.Clock.CurrentTime + maxMs;
        while (Ani.isAniPending() && Ui.Clock.CurrentTime < end)
            Ui.Frame();
        return this;
    }

    public static List<string> Hand(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();

    public void Dispose()
    {
        Ui.Scene.DestroyImmediate(Ui.Root);
        Settings.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
