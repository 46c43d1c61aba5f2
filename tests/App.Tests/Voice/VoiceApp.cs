using Cardroom.App.Tests.Shell;
using Cardroom.App.Voice;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Testing;
using Cardroom.Platform.UI;

namespace Cardroom.App.Tests.Voice;

/// <summary>The app started to its home screen over the fake voice service, with the voice log lines and the
/// manager's events recorded. Disposing destroys what it made, so no static subscription outlives the test.</summary>
internal sealed class VoiceApp : IDisposable
{
    private readonly List<GameObject> made = [];

    /// <summary>The app at its home screen; <paramref name="before"/> runs on the harness before it starts (a stored player).</summary>
    public VoiceApp(IReadOnlyDictionary<string, string>? remoteConfig = null, Action<AppHarness>? before = null)
    {
        App = new AppHarness(remoteConfig: remoteConfig, voice: host => Voice = new FakeVoiceService(host));
        before?.Invoke(App);
        App.StartToHome();
        ParloMgr.speachDetected += OnSpeech;
        ParloMgr.parloChatReady += OnReady;
    }

    public AppHarness App { get; }

    public FakeVoiceService Voice { get; private set; } = null!;

    public List<string> Events { get; } = [];

    /// <summary>The voice log lines, without their tags.</summary>
    public List<string> VoiceLog => App.Log.Select(e => e.Message).Where(m => m.Contains("ParloVoice: </color>: ", StringComparison.Ordinal))
        .Select(m => (m.StartsWith("<color=red>", StringComparison.Ordinal) ? "ERROR " : "") + m[(m.IndexOf("</color>: ", StringComparison.Ordinal) + 10)..]).ToList();

    public ParloMgr Manager()
    {
        ParloMgr manager = null!;
        App.Ui.Host.Invoke(() => manager = ParloMgr.Instance);
        App.Ui.Frame();
        if (!made.Contains(manager.GameObject))
            made.Add(manager.GameObject);
        return manager;
    }

    /// <summary>Starts the manager, logs in as <paramref name="name"/> and joins the channel "room" + <paramref name="room"/>.</summary>
    public ParloMgr Joined(string name = "Ann", int room = 5)
    {
        var manager = Manager();
        App.Ui.Host.Invoke(() => manager.LoginToParlo(name));
        App.Ui.RunUntilIdle();
        App.Ui.Host.Invoke(() => _ = manager.JoinChannelAsync("room" + room));
        App.Ui.RunUntilIdle();
        return manager;
    }

    /// <summary>A new object under the canvas with <typeparamref name="T"/> and the named children (inactive).</summary>
    public T Make<T>(string name, params string[] children) where T : Component, new()
    {
        // On top of the app's canvas, where a press reaches it.
        var obj = UiFactory.CreateObject(App.Ui.Root.Find("Canvas")!, name, new System.Numerics.Vector2(100, 100), new System.Numerics.Vector2(-600 + 150 * made.Count, 0));
        obj.AddComponent<Image>();
        made.Add(obj);
        var component = obj.AddComponent<T>();
        foreach (var child in children)
            UiFactory.CreateImage(obj, child, new System.Numerics.Vector2(10, 10)).SetActive(false);
        App.Ui.Frame();
        return component;
    }

    public void Run() => App.Ui.RunUntilIdle();

    public void Dispose()
    {
        ParloMgr.speachDetected -= OnSpeech;
        ParloMgr.parloChatReady -= OnReady;
        foreach (var obj in made)
            App.Ui.Scene.DestroyImmediate(obj);
        App.Dispose();
    }

    private void OnSpeech(string name, bool value) => Events.Add($"speech {name} {value}");

    private void OnReady(bool ready) => Events.Add($"ready {ready}");
}
