namespace Cardroom.Desktop.Text;

/// <summary>The type faces the program draws with.</summary>
internal enum FontFace
{
    Sans,
    SansBold,
    Serif,
    SerifBold,
}
