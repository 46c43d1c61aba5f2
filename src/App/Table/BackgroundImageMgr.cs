using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Table;

/// <summary>
/// Shows the table background the player chose in the in-game menu: three colours, black or one of two table
/// pictures, by the menu's codes "R", "G", "B", "K", "T1" and "T2". The picture is the image on this object
/// (or its sprite renderer, for a background drawn in the table world).
/// </summary>
public sealed class BackgroundImageMgr : Component
{
    /// <summary>Where the background sprites are found when the scene sets none ("Table/background/green").</summary>
    public const string SpriteFolder = "Table/background";

    /// <summary>Code "K".</summary>
    public Sprite? black;

    /// <summary>Code "G".</summary>
    public Sprite? green;

    /// <summary>Code "R".</summary>
    public Sprite? red;

    /// <summary>Code "B".</summary>
    public Sprite? blue;

    /// <summary>Code "T1".</summary>
    public Sprite? table1;

    /// <summary>Code "T2".</summary>
    public Sprite? table2;

    /// <summary>The image on this object, found at start.</summary>
    public Image? backgroundImage;

    private SpriteRenderer? worldImage;

    /// <inheritdoc />
    protected override void Start()
    {
        var sprites = GameObject.Scene?.Sprites;
        black ??= Load(sprites, "black");
        green ??= Load(sprites, "green");
        red ??= Load(sprites, "red");
        blue ??= Load(sprites, "blue");
        table1 ??= Load(sprites, "table1");
        table2 ??= Load(sprites, "table2");
        backgroundImage = GetComponent<Image>();
        worldImage = GetComponent<SpriteRenderer>();
        // Until the menu applies the player's choice (it does at the first Dorvel game only), show the default choice.
        if ((backgroundImage?.Sprite ?? worldImage?.Sprite) is null)
            setBG(table2);
        MenuMgr.changeGameBackground += backgroundChange;
    }

    /// <inheritdoc />
    protected override void OnDestroy() => MenuMgr.changeGameBackground -= backgroundChange;

    /// <summary>Shows the background of <paramref name="background"/>; an unknown code changes nothing.</summary>
    public void backgroundChange(string background)
    {
        var sprite = background switch
        {
            "R" => red,
            "G" => green,
            "B" => blue,
            "K" => black,
            "T1" => table1,
            "T2" => table2,
            _ => null,
        };
        if (sprite is not null)
            setBG(sprite);
    }

    /// <summary>Shows <paramref name="colorSprite"/>.</summary>
    public void setBG(Sprite colorSprite)
    {
        if (backgroundImage is not null)
            backgroundImage.Sprite = colorSprite;
        if (worldImage is not null)
            worldImage.Sprite = colorSprite;
    }

    private static Sprite Load(SpriteRegistry? sprites, string name)
    {
        var path = $"{SpriteFolder}/{name}";
        return sprites?.Load(path) ?? new Sprite(path, CardsMgr.VIRTUAL_X, CardsMgr.VIRTUAL_Y);
    }
}
