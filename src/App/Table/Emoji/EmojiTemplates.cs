using System.Numerics;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Table.Emoji;

/// <summary>
/// The emoji a player can send: one template per emoji in the resource folder <see cref="Folder"/>, named as the
/// emoji travels on the wire, each an image of the picture painted at <see cref="PicturePath"/>. A scene that paints
/// nothing (headless) shows each as a plain disc.
/// </summary>
public static class EmojiTemplates
{
    /// <summary>The resource folder of the templates.</summary>
    public const string Folder = "emojis";

    /// <summary>The size of a template; the picker shows it at a tenth, a seat box at 0.17.</summary>
    public static readonly Vector2 Size = new(600, 600);

    /// <summary>Every emoji's name, in the picker's order.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "Smile", "Laugh", "Wink", "Love", "Cool", "Kiss", "Surprised", "Neutral",
        "Sad", "Cry", "Angry", "Sleepy", "Heart", "Star",
    ];

    /// <summary>The resource path of emoji <paramref name="name"/>'s template.</summary>
    public static string TemplatePath(string name) => Folder + "/" + name;

    /// <summary>The resource path of emoji <paramref name="name"/>'s painted picture.</summary>
    public static string PicturePath(string name) => Folder + "/" + name.ToLowerInvariant();

    /// <summary>Registers every emoji's template in <paramref name="scene"/>.</summary>
    public static void Register(SceneTree scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (var name in Names)
            scene.Templates.Register(TemplatePath(name), Build(name, scene.Sprites.Load(PicturePath(name))));
    }

    private static GameObject Build(string name, Sprite? picture)
    {
        var emoji = new GameObject(name, null, ui: true);
        emoji.Rect!.Place(new Vector2(0.5f, 0.5f), Size);
        // The picture takes the presses that pick the emoji or drag it about.
        emoji.AddComponent(new Image { Sprite = picture, Color = picture is null ? new Color(0.98f, 0.80f, 0.20f) : Color.White });
        return emoji;
    }
}
