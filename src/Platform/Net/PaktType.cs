namespace Cardroom.Platform.Net;

/// <summary>The kinds of value a <see cref="PaktObject"/> holds.</summary>
public enum PaktType
{
    /// <summary>A 32-bit signed integer.</summary>
    Int,

    /// <summary>A boolean.</summary>
    Bool,

    /// <summary>A text.</summary>
    Text,

    /// <summary>An array of texts.</summary>
    TextArray,
}
