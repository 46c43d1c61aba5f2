using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Table;

/// <summary>
/// Shows the table background the player chose in the in-game menu: three colours, black or one of two table
/// pictures, by the menu's codes of <see cref="TableBackground"/>. The picture is the image on this object (or its
/// sprite renderer, for a background drawn in the table world).
/// </summary>
public sealed class BackgroundImageMgr : Component
{
    /// <summary>The picture of <see cref="TableBackground.Black"/>.</summary>
    public Sprite? black;

    /// <summary>The picture of <see cref="TableBackground.Green"/>.</summary>
    public Sprite? green;

    /// <summary>The picture of <see cref="TableBackground.Red"/>.</summary>
    public Sprite? red;

    /// <summary>The picture of <see cref="TableBackground.Blue"/>.</summary>
    public Sprite? blue;

    /// <summary>The picture of <see cref="TableBackground.Table1"/>.</summary>
    public Sprite? table1;

    /// <summary>The picture of <see cref="TableBackground.Table2"/>.</summary>
    public Sprite? table2;

    /// <summary>The image on this object, found at start.</summary>
    public Image? backgroundImage;

    private SpriteRenderer? worldImage;

    /// <inheritdoc />
    protected override void Start()
    {
        var sprites = GameObject.Scene?.Sprites;
        foreach (var background in TableBackground.All)
            Slot(background) ??= Load(sprites, background);
        backgroundImage = GetComponent<Image>();
        worldImage = GetComponent<SpriteRenderer>();
        // Until the menu applies the player's choice (it does at the first Dorvel game only), show the default choice.
        if ((backgroundImage?.Sprite ?? worldImage?.Sprite) is null)
            setBG(table2!);
        MenuMgr.changeGameBackground += backgroundChange;
    }

    /// <inheritdoc />
    protected override void OnDestroy() => MenuMgr.changeGameBackground -= backgroundChange;

    /// <summary>Shows the background of <paramref name="background"/>; an unknown code changes nothing.</summary>
    public void backgroundChange(string background)
    {
        if (TableBackground.Find(background) is { } chosen && Slot(chosen) is { } sprite)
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

    // The field that holds the picture of background.
    private ref Sprite? Slot(TableBackground background)
    {
        if (background == TableBackground.Black)
            return ref black;
        if (background == TableBackground.Green)
            return ref green;
        if (background == TableBackground.Red)
            return ref red;
        if (background == TableBackground.Blue)
            return ref blue;
        if (background == TableBackground.Table1)
            return ref table1;
        return ref table2;
    }

    private static Sprite Load(SpriteRegistry? sprites, TableBackground background) =>
        sprites?.Load(background.PicturePath) ?? new Sprite(background.PicturePath, CardsMgr.VIRTUAL_X, CardsMgr.VIRTUAL_Y);
}
