namespace Cardroom.Platform.UI;

/// <summary>How an <see cref="Image"/> is cut by its fill amount.</summary>
public enum ImageFillMethod
{
    /// <summary>Drawn whole.</summary>
    None,

    /// <summary>The left part, <see cref="Image.FillAmount"/> of the width.</summary>
    Horizontal,

    /// <summary>The bottom part, <see cref="Image.FillAmount"/> of the height.</summary>
    Vertical,

    /// <summary>A pie slice clockwise from the top, <see cref="Image.FillAmount"/> of the full turn.</summary>
    Radial360,
}
