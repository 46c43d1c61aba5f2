using System.Numerics;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Table;

/// <summary>
/// The card objects' templates and sprite paths. A card is an object with a box collider and two children,
/// "Front" (the face, turned 180° about y so it shows once the card is turned) and "Back". The new face style
/// is one template whose sprites the card view sets per card; the old style is one template per card, registered
/// by resource path, already holding its sprites.
/// </summary>
public static class CardTemplates
{
    /// <summary>Where the old-style card templates are registered ("Cards/old/Clubs/Club_2").</summary>
    public const string OldFacesFolder = "Cards/old";

    /// <summary>Size in pixels of every card sprite; at 100 pixels per unit a card is 2 x 3 units before scaling.</summary>
    public static readonly Vector2 CardSpritePixels = new(200, 300);

    /// <summary>The local scale of the new-style template.</summary>
    public static readonly Vector3 NewFaceScale = new(72, 72, 1);

    /// <summary>The ranks in deck order.</summary>
    public static readonly IReadOnlyList<string> Ranks = ["2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K", "A"];

    /// <summary>The suit letters with the folder and name prefix of their old-style templates.</summary>
    public static readonly IReadOnlyList<(char Letter, string Folder, string Prefix)> OldFaceSuits =
        [('C', "Clubs", "Club_"), ('S', "Spades", "Spade_"), ('H', "Hearts", "Heart_"), ('D', "Diamonds", "Diamond_")];

    /// <summary>The resource path of the old-style template of the card <paramref name="letter"/> + <paramref name="rank"/>.</summary>
    public static string OldFaceTemplatePath(char letter, string rank)
    {
        var (_, folder, prefix) = OldFaceSuits.First(s => s.Letter == letter);
        return $"{OldFacesFolder}/{folder}/{prefix}{rank}";
    }

    /// <summary>The sprite path of an old-style face ("cards/old/club_2").</summary>
    public static string OldFaceSpritePath(char letter, string rank)
    {
        var (_, _, prefix) = OldFaceSuits.First(s => s.Letter == letter);
        return $"cards/old/{prefix}{rank}".ToLowerInvariant();
    }

    /// <summary>The sprite path of the old-style back.</summary>
    public const string OldBackSpritePath = "cards/old/back";

    /// <summary>Where the new-style sprites are ("cards/club_2", "cards/back").</summary>
    public const string NewFacesFolder = "cards";

    /// <summary>The sprite path of the new-style back the card view shows by default.</summary>
    public const string NewBackSpritePath = NewFacesFolder + "/back";

    /// <summary>The sprite path of a new-style face ("cards/club_2", "cards/spades_10").</summary>
    public static string NewFaceSpritePath(char letter, string rank) => (NewFacesFolder + "/" + NewFaceName(letter, rank)).ToLowerInvariant();

    /// <summary>The new-style face's name ("Club_2", "Spades_10"), which the card view loads under <see cref="NewFacesFolder"/>.</summary>
    public static string NewFaceName(char letter, string rank) => letter switch
    {
        'C' => "Club_",
        'S' => "Spades_",
        'H' => "Heart_",
        _ => "Diamond_",
    } + rank;

    /// <summary>Every card's name in the order the faces are made: clubs, spades, hearts, diamonds, each 2 to A ("C2" .. "DA").</summary>
    public static IEnumerable<string> AllCards() =>
        from suit in OldFaceSuits from rank in Ranks select suit.Letter + rank;

    /// <summary>The sprite at <paramref name="path"/> in <paramref name="sprites"/>, or a sprite of that id that the renderer paints by name.</summary>
    public static Sprite CardSprite(SpriteRegistry? sprites, string path) =>
        sprites?.Load(path) ?? new Sprite(path, CardSpritePixels.X, CardSpritePixels.Y);

    /// <summary>The new-style card template: a detached object with its collider and empty "Front" and "Back".</summary>
    public static GameObject BuildNewFaceTemplate()
    {
        var card = BuildCard("Card", null, null);
        card.Transform.LocalScale = NewFaceScale;
        return card;
    }

    /// <summary>Registers the 52 old-style templates in <paramref name="scene"/>, each with its face and back sprites.</summary>
    public static void RegisterOldFaces(SceneTree scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var back = CardSprite(scene.Sprites, OldBackSpritePath);
        foreach (var (letter, _, _) in OldFaceSuits)
            foreach (var rank in Ranks)
                scene.Templates.Register(OldFaceTemplatePath(letter, rank),
                    BuildCard(letter + rank, CardSprite(scene.Sprites, OldFaceSpritePath(letter, rank)), back));
    }

    private static GameObject BuildCard(string name, Sprite? front, Sprite? back)
    {
        var card = new GameObject(name) { Layer = CardsMgr.TouchLayer };
        card.AddComponent(new BoxCollider { Size = new Vector3(2, 3, 1) });
        var frontObj = new GameObject("Front", card);
        frontObj.Transform.SetLocalEulerAngles(0, 180, 0);
        frontObj.AddComponent(new SpriteRenderer { Sprite = front });
        var backObj = new GameObject("Back", card);
        backObj.AddComponent(new SpriteRenderer { Sprite = back });
        card.Transform.LocalPosition = new Vector3(3000, 3000, -135);
        return card;
    }
}
