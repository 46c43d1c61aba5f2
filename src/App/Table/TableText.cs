using System.Globalization;

namespace Cardroom.App.Table;

/// <summary>How the table screens write numbers: whole numbers, and points with their sign.</summary>
internal static class TableText
{
    /// <summary>A whole number as text.</summary>
    public static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Points won or lost, with their sign.</summary>
    public static string PointsText(int score) => (score >= 0 ? "+" : "") + Number(score);
}
