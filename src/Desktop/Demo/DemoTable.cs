/*
 * Builds a fixed showcase scene in one pass, for either set of card faces. TryBuild checks the
 * name and hands over to Build, which sets up the camera and background, deals a deck, makes an
 * object for each card name and then moves the dealt ones into place. BuildUi adds a canvas with
 * made-up players and scores that do not depend on the deal. DemoMotion is attached last, because
 * the camera position and card rotation it finds at its start are the ones it returns to. A
 * smaller z is nearer the camera.
 */
using CardTemplates = Cardroom.App.Table.CardTemplates;
using System.Numerics;
using Cardroom.Desktop.Art;
using Cardroom.Engines.Cards;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using Color = Cardroom.Platform.Scene.Color;

namespace Cardroom.Desktop.Demo;

/// <summary>
/// A dealt table to look at the art before the table screens exist: the camera over the table world, a background,
/// the 52 cards in four hands (the own hand face up at the bottom, the others face down around the table, three of
/// their cards played to the middle), the dealer chip, four seat boxes, scores, a status line, badges, a menu button,
/// a chat list and a chat input. <see cref="DemoMotion"/> keeps a card turning so every frame has work to do.
/// </summary>
internal static class DemoTable
{
    /// <summary>The names of the demo scenes: "table" (old faces) and "table-new" (new faces).</summary>
    public static readonly IReadOnlyList<string> Names = new[] { "table", "table-new" };

    /// <summary>Builds the scene named <paramref name="name"/> into <paramref name="scene"/>, for a window <paramref name="aspect"/> wide per unit high; false for an unknown name.</summary>
    public static bool TryBuild(string name, SceneTree scene, float aspect)
    {
        if (!Names.Contains(name))
            return false;
        // Each accepted name other than "table" gets the new faces, so a name added to Names
        // builds those unless this test changes too.
        Build(scene, oldFaces: name == "table", aspect);
        return true;
    }

    private static void Build(SceneTree scene, bool oldFaces, float aspect)
    {
        var root = scene.Root;
        var cameraObj = new GameObject("Main Camera", root);
        cameraObj.Transform.LocalPosition = new Vector3(896, 414, -1000);
        cameraObj.AddComponent<Camera>();

        var background = new GameObject("Background", root);
        background.Transform.LocalPosition = new Vector3(896, 414, 500);
        // The width grows only once the window is wide enough: aspect 16:9 gives about 0.86 and is
        // raised to 1, so x is 100; aspect 2.5 gives about 1.21, so x is 121. The height stays at
        // 105.
        background.Transform.LocalScale = new Vector3(Math.Max(1, aspect * 828 / 1792 * 1.05f), 1.05f, 1) * 100;
        background.AddComponent(new SpriteRenderer { Sprite = scene.Sprites.Load(ArtPaths.Backgrounds[oldFaces ? "T1" : "G"]) });

        var cardsRoot = new GameObject("Cards", root);
        var deck = new CardsMgr("SHCD", scene.Host.Random, scene.Host.Log);
        deck.dealCards(out var own, out var right, out var partner, out var left);
        // Keyed by card name, since the deck deals names. ArtPaths.AllCards must cover each name
        // dealt, or the look-ups below throw.
        var cards = new Dictionary<string, GameObject>();
        foreach (var name in ArtPaths.AllCards())
            cards[name] = MakeCard(scene, cardsRoot, name, oldFaces);

        // The own hand as the card view lays it out: spacing from the window's aspect, centred on x 896.
        var spacing = Math.Max(72, (int)(aspect * 50));
        // Six spacings left of the centre is where the first of 13 cards goes. At 16:9 the spacing
        // is (int)88.9 = 88, so the start is 896 - 528 = 368 and the seventh card lands on 896;
        // below aspect 1.44 the spacing stays at 72.
        var start = (int)(896 - 6 * spacing);
        own = deck.sortSet(own);
        // A shorter hand moves right by half a spacing for each missing card, which keeps it
        // centred; with 13 the shift is 0. Each card lies 0.5 nearer the camera than the one
        // before, so the overlap has a definite order.
        for (var i = 0; i < own.Count; i++)
            Place(cards[own[i]], new Vector3(start + spacing * i + (int)(spacing * (13 - own.Count) * 0.5f), 75, -135 - 0.5f * i), Rotation.Euler(180, 0, 180));

        // The first card of each other hand is noted before the removals below; the other way
        // round, index 0 would name the next card and the removed one would stay parked off the
        // table. Each played card has its own depth, so where they overlap the later one is
        // nearer.
        var played = new List<(string Card, Vector3 At, float Tilt)>
        {
            (left[0], new Vector3(806, 430, -150), 12),
            (partner[0], new Vector3(900, 500, -151), -6),
            (right[0], new Vector3(994, 426, -152), 8),
        };
        left.RemoveAt(0);
        partner.RemoveAt(0);
        right.RemoveAt(0);
        // Counting from the middle index centres the row for odd and even counts alike: 12 cards
        // run from -5.5 to 5.5, so x goes from 742 to 1050. With no rotation the back faces the
        // camera.
        for (var i = 0; i < partner.Count; i++)
            Place(cards[partner[i]], new Vector3(896 + (i - (partner.Count - 1) / 2f) * 28, 850, -130 - 0.5f * i), Rotation.Euler(0, 0, 0));
        // The side hands use the same centring along y, with quarter turns in opposite directions:
        // 12 cards run from y 338 to 602.
        for (var i = 0; i < left.Count; i++)
            Place(cards[left[i]], new Vector3(200, 470 + (i - (left.Count - 1) / 2f) * 24, -130 - 0.5f * i), Rotation.Euler(0, 0, 90));
        for (var i = 0; i < right.Count; i++)
            Place(cards[right[i]], new Vector3(1592, 470 + (i - (right.Count - 1) / 2f) * 24, -130 - 0.5f * i), Rotation.Euler(0, 0, -90));
        // Half turns about x and z together equal one about y, which brings the front to the
        // camera upright; the tilt then leans it a few degrees.
        foreach (var (card, at, tilt) in played)
            Place(cards[card], at, Rotation.Euler(180, 0, 180 + tilt));

        var chip = new GameObject("dealerChip", root);
        chip.Transform.LocalPosition = new Vector3(480, 250, -160);
        chip.AddComponent(new SpriteRenderer { Sprite = scene.Sprites.Load(ArtPaths.DealerChip) });

        BuildUi(scene);
        root.AddComponent(new DemoMotion { Turning = cards[played[1].Card], Camera = cameraObj });
    }

    /// <summary>
    /// Makes one card as a parent with two sprites, so that rotating the parent alone decides which
    /// side is seen. The front is turned half round about y, which leaves the back facing the
    /// camera when the parent is unrotated.
    /// </summary>
    private static GameObject MakeCard(SceneTree scene, GameObject parent, string name, bool oldFaces)
    {
        var card = new GameObject(name, parent) { Layer = 10 };
        var front = new GameObject("Front", card);
        front.Transform.LocalRotation = Rotation.Euler(0, 180, 0);
        front.AddComponent(new SpriteRenderer { Sprite = scene.Sprites.Load(oldFaces ? ArtPaths.OldFace(name) : ArtPaths.NewFace(name)) });
        var back = new GameObject("Back", card);
        back.AddComponent(new SpriteRenderer { Sprite = scene.Sprites.Load(oldFaces ? ArtPaths.OldBack : ArtPaths.NewBack) });
        card.Transform.LocalScale = oldFaces ? new Vector3(78, 72, 1) : CardTemplates.NewFaceScale;
        card.AddComponent(new BoxCollider { Size = new Vector3(2, 3, 1) });
        // Parked far from the layout until Place moves it; a card that was not dealt stays here.
        card.Transform.LocalPosition = new Vector3(3000, 3000, -135);
        return card;
    }

    private static void Place(GameObject card, Vector3 position, Quaternion rotation)
    {
        card.Transform.LocalPosition = position;
        card.Transform.LocalRotation = rotation;
    }

    private static void BuildUi(SceneTree scene)
    {
        var canvas = UiFactory.CreateCanvas(scene.Root, "TableCanvas");
        // Offsets run inwards from the anchored edge, hence the negative x at anchor x 1 and the
        // negative y at anchor y 1.
        SeatBox(scene, canvas, "p1box", new Vector2(0, 0), new Vector2(24, 250), "You", "2/4", green: true, ai: false, turn: true);
        SeatBox(scene, canvas, "p2box", new Vector2(1, 0.5f), new Vector2(-24, 170), "Opponent 1", "1/3", green: false, ai: true, turn: false);
        SeatBox(scene, canvas, "p3box", new Vector2(0.5f, 1), new Vector2(-430, -24), "Zoë Ålesund", "0/5*", green: true, ai: false, turn: false);
        SeatBox(scene, canvas, "p4box", new Vector2(0, 0.5f), new Vector2(24, 170), "Opponent 2", "1/3", green: false, ai: true, turn: false);

        var scores = UiFactory.CreateLabel(canvas, "t1GamePoints", "<color=#7CFC9A><b>Us</b></color> 152  <size=26>of</size> 300     <color=#FF8A80><b>Them</b></color> 95",
            new Vector2(440, 56), 30);
        Anchor(scores, new Vector2(1, 1), new Vector2(-130, -24));

        var status = UiFactory.CreateLabel(canvas, "statusMsg", "Your turn: follow ♥ if you can  (♠ are trump)", new Vector2(900, 50), 30);
        Anchor(status, new Vector2(0.5f, 0.5f), new Vector2(0, -130));
        status.GetComponent<Label>()!.Color = new Color(1, 0.95f, 0.8f);

        var menu = UiFactory.CreateButton(canvas, "menuButton", "Menu", new Vector2(150, 60));
        Anchor(menu, new Vector2(0, 1), new Vector2(24, -24));
        menu.GetComponent<Image>()!.Sprite = scene.Sprites.Load(ArtPaths.Rounded);
        menu.GetComponent<Image>()!.Color = new Color(0.97f, 0.95f, 0.88f);

        var exit = UiFactory.CreateButton(canvas, "exitButton", "Leave", new Vector2(150, 60));
        Anchor(exit, new Vector2(0, 1), new Vector2(24, -96));
        exit.GetComponent<Image>()!.Sprite = scene.Sprites.Load(ArtPaths.Rounded);
        exit.GetComponent<Button>()!.Interactable = false;

        var trump = UiFactory.CreateImage(canvas, "trumpBadge", new Vector2(84, 84), sprite: scene.Sprites.Load(ArtPaths.Trump('S')));
        Anchor(trump, new Vector2(1, 1), new Vector2(-24, -24));

        var top = UiFactory.CreateImage(canvas, "cardPlayedTopImg", new Vector2(190, 95), sprite: scene.Sprites.Load(ArtPaths.TopBadge));
        Anchor(top, new Vector2(0.5f, 0.5f), new Vector2(300, 150));

        var slider = UiFactory.CreateSlider(canvas, "t1Slider", new Vector2(320, 18), 0, 300);
        Anchor(slider, new Vector2(1, 1), new Vector2(-190, -90));
        // Matches the 152 of 300 written in the score label; the two are separate literals and
        // must be changed together.
        slider.GetComponent<Slider>()!.SetValueWithoutNotify(152);
        foreach (var part in new[] { "Background", "Fill" })
            slider.Find(part)!.GetComponent<Image>()!.Sprite = scene.Sprites.Load(ArtPaths.Pill);
        slider.Find("Handle")!.GetComponent<Image>()!.Sprite = scene.Sprites.Load(ArtPaths.Circle);

        var chat = UiFactory.CreateScrollView(canvas, "chatScrollView", new Vector2(380, 150), spacing: 4);
        Anchor(chat, new Vector2(1, 0), new Vector2(-220, 330));
        var content = chat.GetComponent<ScrollView>()!.Content!;
        foreach (var line in new[] { "Opponent 1: gg", "Zoë Ålesund: nice lead ♦", "Opponent 2: hurry up!", "You: thinking…", "Zoë Ålesund: 🙂 ok", "Opponent 1: ♣♣♣" })
        {
            // Escaping keeps chat text from being read as markup such as the color tags in the
            // score label.
            var row = UiFactory.CreateLabel(content, "row", RichText.Escape(line), new Vector2(370, 34), 24);
            var label = row.GetComponent<Label>()!;
            label.Alignment = TextAlignment.Left;
            label.WordWrap = false;
        }
        var input = UiFactory.CreateInputField(canvas, "chatInput", new Vector2(380, 54), "Say something…", 60);
        Anchor(input, new Vector2(1, 0), new Vector2(-220, 264));
        input.GetComponent<Image>()!.Sprite = scene.Sprites.Load(ArtPaths.Rounded);
        input.GetComponent<InputField>()!.FontSize = 26;
    }

    /// <summary>
    /// Builds one seat from its flags and two text conventions: a score ending in "*" shows the
    /// swapped icon, with the star stripped from the label ("0/5*" reads 0/5), and a player name
    /// beginning with Z shows the speak icon.
    /// </summary>
    private static void SeatBox(SceneTree scene, GameObject canvas, string name, Vector2 anchor, Vector2 position, string player, string score,
        bool green, bool ai, bool turn)
    {
        var box = UiFactory.CreateObject(canvas, name, new Vector2(320, 100));
        Anchor(box, anchor, position);
        // All four plates are created and only the matching ones shown: green with the turn shows
        // greenBoxGlow and greenBox, red without it just redBox.
        foreach (var (part, path, shown) in new[]
                 {
                     ("greenBoxGlow", ArtPaths.GreenBoxGlow, green && turn), ("redBoxGlow", ArtPaths.RedBoxGlow, !green && turn),
                     ("greenBox", ArtPaths.GreenBox, green), ("redBox", ArtPaths.RedBox, !green),
                 })
        {
            var plate = UiFactory.CreateImage(box, part, new Vector2(320, 100), sprite: scene.Sprites.Load(path));
            plate.Rect!.Stretch(part.EndsWith("Glow", StringComparison.Ordinal) ? -14 : 0);
            plate.SetActive(shown);
        }
        var icon = UiFactory.CreateImage(box, ai ? "computer" : "player", new Vector2(72, 72), sprite: scene.Sprites.Load(ai ? ArtPaths.ComputerIcon : ArtPaths.PlayerIcon));
        icon.Rect!.Place(new Vector2(0, 0.5f), new Vector2(72, 72), new Vector2(16, 0));
        var nameLabel = UiFactory.CreateLabel(box, "name", RichText.Escape(player), new Vector2(210, 44), 28);
        nameLabel.Rect!.Place(new Vector2(0, 1), new Vector2(216, 44), new Vector2(98, -10));
        nameLabel.GetComponent<Label>()!.Alignment = TextAlignment.Left;
        nameLabel.GetComponent<Label>()!.Bold = true;
        var scoreLabel = UiFactory.CreateLabel(box, "score", score.Replace("*", "", StringComparison.Ordinal), new Vector2(150, 40), 26);
        scoreLabel.Rect!.Place(new Vector2(0, 0), new Vector2(150, 40), new Vector2(98, 10));
        scoreLabel.GetComponent<Label>()!.Alignment = TextAlignment.Left;
        scoreLabel.GetComponent<Label>()!.Color = new Color(1, 0.9f, 0.55f);
        var swapped = UiFactory.CreateImage(box, "swapped", new Vector2(40, 40), sprite: scene.Sprites.Load(ArtPaths.SwappedIcon));
        swapped.Rect!.Place(new Vector2(1, 0), new Vector2(40, 40), new Vector2(-14, 10));
        swapped.SetActive(score.EndsWith('*'));
        var speak = UiFactory.CreateImage(box, "speak", new Vector2(36, 36), sprite: scene.Sprites.Load(ArtPaths.SpeakIcon));
        speak.Rect!.Place(new Vector2(1, 1), new Vector2(36, 36), new Vector2(-12, -10));
        speak.SetActive(player.StartsWith('Z'));
    }

    /// <summary>
    /// Place also takes a size, so the current SizeDelta is handed back to keep the one given at
    /// creation. The object must have a Rect.
    /// </summary>
    private static void Anchor(GameObject obj, Vector2 anchor, Vector2 position) =>
        obj.Rect!.Place(anchor, obj.Rect.SizeDelta, position);
}
