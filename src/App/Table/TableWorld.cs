using System.Numerics;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Table;

/// <summary>
/// Builds the card table's world: the animation queue and the table sounds on the world object, the main camera
/// (with its shake) over the 1792 x 828 table, the background and the card view. Registers the old-style card
/// templates and the emoji templates in the scene. The object names are the ones the table screens look up.
/// </summary>
public static class TableWorld
{
    /// <summary>The world object's name.</summary>
    public const string Name = "TableWorld";

    /// <summary>How long the table's won trick flies to its winner, seconds.</summary>
    public const float TrickFlightSeconds = 0.35f;

    /// <summary>Where the camera stands: over the table's centre, in front of every card.</summary>
    public static readonly Vector3 CameraPosition = new(CardsMgr.TableCentre, -200);

    /// <summary>Builds the table world under <paramref name="parent"/> and returns it.</summary>
    public static GameObject Build(GameObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var scene = parent.Scene ?? throw new ArgumentException("The parent must be in a scene.", nameof(parent));
        CardTemplates.RegisterOldFaces(scene);
        Emoji.EmojiTemplates.Register(scene);

        var world = new GameObject(Name, parent, ui: false);
        world.AddComponent<AniMgr>();
        world.AddComponent<AudioMgr>();

        var camera = new GameObject("MainCamera", world, ui: false);
        camera.Transform.Position = CameraPosition;
        scene.MainCamera = camera.AddComponent<Camera>();
        camera.AddComponent<CameraShake>();

        var background = new GameObject("Background", world, ui: false);
        background.Transform.Position = new Vector3(CardsMgr.TableCentre, 100);
        background.Transform.LocalScale = new Vector3(100, 100, 1);
        background.AddComponent(new SpriteRenderer { TwoSided = true });
        background.AddComponent<BackgroundImageMgr>();

        // The trick's flight to its winner takes long enough to be followed by eye, and still ends well inside the
        // half second a seat waits before it acknowledges the trick.
        new GameObject("Cards", world, ui: false).AddComponent(new CardsMgr { cardsWonAniTime = TrickFlightSeconds });
        return world;
    }
}
