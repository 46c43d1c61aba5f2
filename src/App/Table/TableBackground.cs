namespace Cardroom.App.Table;

/// <summary>
/// One table background of the settings menu: its code (kept in the setting "dpBackgroundColor" and told through
/// <see cref="MenuMgr.changeGameBackground"/>), the menu button that chooses it, and its picture. The menu, the
/// background and the program's painter all read this one list.
/// </summary>
public sealed record TableBackground(string Code, string Button, string Picture)
{
    /// <summary>Where the background pictures are found ("Table/background/green").</summary>
    public const string SpriteFolder = "Table/background";

    /// <summary>Red felt.</summary>
    public static readonly TableBackground Red = new("R", "redBG", "red");

    /// <summary>Green felt.</summary>
    public static readonly TableBackground Green = new("G", "greenBG", "green");

    /// <summary>Blue felt.</summary>
    public static readonly TableBackground Blue = new("B", "blueBG", "blue");

    /// <summary>Black felt.</summary>
    public static readonly TableBackground Black = new("K", "blackBG", "black");

    /// <summary>The first table: a wooden rim round green cloth.</summary>
    public static readonly TableBackground Table1 = new("T1", "table1BG", "table1");

    /// <summary>The second table: a dark rim round blue cloth, the background until the player chooses one.</summary>
    public static readonly TableBackground Table2 = new("T2", "table2BG", "table2");

    /// <summary>The six, in the order the menu shows them.</summary>
    public static IReadOnlyList<TableBackground> All { get; } = [Red, Green, Blue, Black, Table1, Table2];

    /// <summary>The resource path of the picture.</summary>
    public string PicturePath => SpriteFolder + "/" + Picture;

    /// <summary>The background of <paramref name="code"/>, or null for any other text.</summary>
    public static TableBackground? Find(string? code) => All.FirstOrDefault(b => b.Code == code);
}
