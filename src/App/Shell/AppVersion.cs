using System.Globalization;

namespace Cardroom.App.Shell;

/// <summary>The app's version: a whole number, compared as a number by the online entry, the lobby and the replays.</summary>
public static class AppVersion
{
    /// <summary>The version as a number.</summary>
    public const int Number = 90;

    /// <summary>The version text shown on the home screen and sent to the game server.</summary>
    public static string Text => Number.ToString(CultureInfo.InvariantCulture);
}
