using System.Numerics;
using Cardroom.Platform.Input;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.Platform.Testing;

/// <summary>
/// A headless scene on a virtual clock for tests: build objects under <see cref="Root"/> (or <see cref="Canvas"/>),
/// run frames, act on controls found by their object path ("Home/PlayButton") through the real hit test, and
/// read back texts and what is active or shown. A step that cannot be done as asked (the control is missing,
/// hidden or covered by another) throws a <see cref="HarnessException"/> that says what is in the way.
/// </summary>
public sealed class SceneHarness
{
    private GameObject? canvas;

    /// <summary>Creates a scene for a window of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public SceneHarness(float width = 1792, float height = 828, int seed = 1)
    {
        Host = HostContext.CreateVirtual(seed);
        Host.Services.Audio = new RecordingAudioPlayer();
        Host.Services.Vibration = new RecordingVibration();
        Host.Services.Urls = new RecordingUrlOpener();
        Host.Services.Images = new ScriptedImageDownloader();
        Scene = new SceneTree(Host);
        Scene.SetScreenSize(width, height);
    }

    /// <summary>The host (virtual clock, scheduler, random generator, log, services).</summary>
    public HostContext Host { get; }

    /// <summary>The scene.</summary>
    public SceneTree Scene { get; }

    /// <summary>The virtual clock.</summary>
    public ManualClock Clock => Host.ManualClock!;

    /// <summary>The root object.</summary>
    public GameObject Root => Scene.Root;

    /// <summary>A canvas "Canvas" under the root, made on first use.</summary>
    public GameObject Canvas => canvas ??= UiFactory.CreateCanvas(Root);

    /// <summary>Milliseconds per frame, 1000/60 by default.</summary>
    public double FrameMs { get; set; } = 1000.0 / 60;

    /// <summary>The sounds played so far (when the host keeps the recording audio player).</summary>
    public RecordingAudioPlayer Audio => Host.Services.Audio as RecordingAudioPlayer ?? throw new HarnessException("The host's audio player is not the recording one.");

    /// <summary>The addresses opened so far (when the host keeps the recording opener).</summary>
    public RecordingUrlOpener Urls => Host.Services.Urls as RecordingUrlOpener ?? throw new HarnessException("The host's URL opener is not the recording one.");

    /// <summary>The vibrations so far (when the host keeps the recording vibration).</summary>
    public RecordingVibration Vibration => Host.Services.Vibration as RecordingVibration ?? throw new HarnessException("The host's vibration is not the recording one.");

    /// <summary>The scripted image downloads (when the host keeps the scripted downloader).</summary>
    public ScriptedImageDownloader Images => Host.Services.Images as ScriptedImageDownloader ?? throw new HarnessException("The host's image downloader is not the scripted one.");

    /// <summary>Runs <paramref name="count"/> frames, moving the clock by <see cref="FrameMs"/> before each.</summary>
    public SceneHarness Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Clock.Advance(FrameMs);
            Scene.Frame(FrameMs);
        }
        return this;
    }

    /// <summary>Runs frames until <paramref name="milliseconds"/> have passed on the clock.</summary>
    public SceneHarness RunFor(double milliseconds)
    {
        var end = Clock.CurrentTime + milliseconds;
        while (Clock.CurrentTime + 1e-9 < end)
            Frame();
        return this;
    }

    /// <summary>Runs frames until no timer or posted work is left, or <paramref name="maxMilliseconds"/> have passed; returns whether it went idle.</summary>
    public bool RunUntilIdle(double maxMilliseconds = 60_000)
    {
        var end = Clock.CurrentTime + maxMilliseconds;
        do
        {
            Frame();
            if (!Host.Scheduler.HasPendingWork)
                return true;
        }
        while (Clock.CurrentTime < end);
        return false;
    }

    /// <summary>The object at <paramref name="path"/> below the root (inactive ones included); throws naming what is there instead.</summary>
    public GameObject Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var node = Root;
        foreach (var part in path.Split('/'))
        {
            var next = node.Find(part);
            if (next is null)
            {
                var names = string.Join(", ", node.Children.Where(c => !c.IsDestroyed).Select(c => $"'{c.Name}'"));
                throw new HarnessException($"No object '{part}' under '{(node == Root ? "(root)" : node.Path)}' on the way to '{path}'; its children: {(names.Length == 0 ? "none" : names)}.");
            }
            node = next;
        }
        return node;
    }

    /// <summary>The component <typeparamref name="T"/> on the object at <paramref name="path"/>; throws when either is missing.</summary>
    public T Get<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new HarnessException($"'{path}' has no {typeof(T).Name}.");

    /// <summary>The centre of the object's rectangle in window pixels.</summary>
    public Vector2 CenterOf(string path)
    {
        Scene.Layout();
        var rect = Find(path).Rect ?? throw new HarnessException($"'{path}' is not a UI object.");
        var c = rect.WorldCorners();
        return (c[0] + c[2]) / 2;
    }

    /// <summary>Clicks the control at <paramref name="path"/> (press, frame, release, frame) at its centre.</summary>
    public SceneHarness Click(string path)
    {
        var at = Reachable(path);
        Scene.Input.PointerDown(at);
        Frame();
        Scene.Input.PointerUp(at);
        return Frame();
    }

    /// <summary>Presses on the control at <paramref name="path"/> and keeps holding (then <see cref="Release"/>).</summary>
    public SceneHarness PointerDown(string path, int fingers = 1)
    {
        Scene.Input.PointerDown(Reachable(path), fingers);
        return Frame();
    }

    /// <summary>Moves a held pointer to the centre of <paramref name="path"/> or by <paramref name="delta"/> pixels.</summary>
    public SceneHarness MovePointer(Vector2 delta)
    {
        Scene.Input.PointerMove(Scene.Input.PointerPosition + delta);
        return Frame();
    }

    /// <summary>Releases the pointer where it is.</summary>
    public SceneHarness Release()
    {
        Scene.Input.PointerUp(Scene.Input.PointerPosition);
        return Frame();
    }

    /// <summary>Drags from the centre of <paramref name="path"/> by <paramref name="delta"/> pixels over <paramref name="steps"/> frames, then releases.</summary>
    public SceneHarness Drag(string path, Vector2 delta, int steps = 5)
    {
        var start = Reachable(path);
        Scene.Input.PointerDown(start);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            Scene.Input.PointerMove(start + delta * i / steps);
            Frame();
        }
        Scene.Input.PointerUp(start + delta);
        return Frame();
    }

    /// <summary>Turns the wheel by <paramref name="steps"/> (positive is up) over the centre of <paramref name="path"/>.</summary>
    public SceneHarness Scroll(string path, float steps)
    {
        Scene.Input.PointerMove(Reachable(path));
        Scene.Input.Wheel(steps);
        return Frame();
    }

    /// <summary>Focuses the input field at <paramref name="path"/> by clicking it (unless it has the keyboard) and types <paramref name="text"/>.</summary>
    public SceneHarness Type(string path, string text)
    {
        var field = Get<InputField>(path);
        if (!field.IsFocused)
            Click(path);
        if (!field.IsFocused)
            throw new HarnessException($"'{path}' did not take the keyboard (interactable: {field.Interactable}).");
        Scene.Input.Type(text);
        return Frame();
    }

    /// <summary>Presses and releases <paramref name="key"/>.</summary>
    public SceneHarness PressKey(Key key)
    {
        Scene.Input.KeyDown(key);
        Frame();
        Scene.Input.KeyUp(key);
        return Frame();
    }

    /// <summary>Types <paramref name="text"/> into the field at <paramref name="path"/> and presses Return.</summary>
    public SceneHarness Submit(string path, string text) => Type(path, text).PressKey(Key.Return);

    /// <summary>The text of the label or input field at <paramref name="path"/>, tags included.</summary>
    public string Text(string path)
    {
        var obj = Find(path);
        return obj.GetComponent<Label>()?.Text ?? obj.GetComponent<InputField>()?.Text
            ?? throw new HarnessException($"'{path}' has no label or input field.");
    }

    /// <summary>The text of the label at <paramref name="path"/> as a reader sees it (tags removed).</summary>
    public string PlainText(string path) => Get<Label>(path).PlainText;

    /// <summary>Whether the object at <paramref name="path"/> exists and is active in the hierarchy. An object that an
    /// animator hides stays active (a screen panel that is not the current one, and everything under it): whether it
    /// can be seen is <see cref="IsShown"/>.</summary>
    public bool IsActive(string path) => Root.Find(path) is { ActiveInHierarchy: true };

    /// <summary>Whether the object at <paramref name="path"/> exists and is shown (active and not hidden by an animator).</summary>
    public bool IsShown(string path) => Root.Find(path) is { ShownInHierarchy: true };

    /// <summary>Fails unless the object at <paramref name="path"/> is active (or inactive, with <paramref name="expected"/> false).</summary>
    public SceneHarness AssertActive(string path, bool expected = true)
    {
        if (IsActive(path) != expected)
            throw new HarnessException($"'{path}' should be {(expected ? "active" : "inactive")}.");
        return this;
    }

    /// <summary>Fails unless the object at <paramref name="path"/> is shown (or not, with <paramref name="expected"/> false).</summary>
    public SceneHarness AssertShown(string path, bool expected = true)
    {
        if (IsShown(path) != expected)
            throw new HarnessException($"'{path}' should be {(expected ? "shown" : "hidden")}.");
        return this;
    }

    /// <summary>The window point over the table point <paramref name="table"/> through the main camera.</summary>
    public Vector2 ScreenPointOfTable(Vector2 table)
    {
        var camera = Scene.MainCamera ?? throw new HarnessException("The scene has no camera.");
        return camera.WorldToScreenPoint(new Vector3(table, 0), Scene.ScreenSize);
    }

    /// <summary>Presses on the table at <paramref name="table"/> with <paramref name="fingers"/> fingers and runs a frame.</summary>
    public SceneHarness PressTable(Vector2 table, int fingers = 1)
    {
        Scene.Input.PointerDown(ScreenPointOfTable(table), fingers);
        return Frame();
    }

    /// <summary>Moves the pointer to the table point <paramref name="table"/> and runs a frame.</summary>
    public SceneHarness MoveOnTable(Vector2 table)
    {
        Scene.Input.PointerMove(ScreenPointOfTable(table));
        return Frame();
    }

    private Vector2 Reachable(string path)
    {
        var target = Find(path);
        if (!target.ShownInHierarchy)
            throw new HarnessException($"'{path}' is not shown (active: {target.ActiveInHierarchy}).");
        var at = CenterOf(path);
        var hit = Scene.Ui.HitTest(at);
        for (var node = hit; node is not null; node = node.Parent)
            if (node == target)
                return at;
        throw new HarnessException(hit is null
            ? $"Nothing takes hits at the centre of '{path}' ({at.X:0.#}, {at.Y:0.#})."
            : $"The centre of '{path}' ({at.X:0.#}, {at.Y:0.#}) is covered by '{hit.Path}'.");
    }
}
