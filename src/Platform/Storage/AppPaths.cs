namespace Cardroom.Platform.Storage;

/// <summary>Where the app keeps its settings and files: the XDG config and data folders, under "cardroom".
/// The environment variable CARDROOM_HOME moves both under one folder (for tests and portable installs).</summary>
public static class AppPaths
{
    private const string AppFolderName = "cardroom";

    /// <summary>The folder of the local settings file.</summary>
    public static string ConfigFolder => Resolve("config", "XDG_CONFIG_HOME", ".config");

    /// <summary>The app's private file folder.</summary>
    public static string DataFolder => Resolve("data", "XDG_DATA_HOME", Path.Combine(".local", "share"));

    /// <summary>
    /// Why the settings folder or the data folder cannot be used, in one line that names the folder, or null when
    /// both can: each is created when missing and written once, so the program can stop before it opens anything.
    /// </summary>
    public static string? WhyFoldersUnusable()
    {
        foreach (var (what, folder) in new[] { ("settings folder", ConfigFolder), ("data folder", DataFolder) })
            if (PrivateFolder.WhyUnusable(folder) is { } why)
                return $"the {what} {folder} cannot be used: {why}";
        return null;
    }

    private static string Resolve(string portableName, string xdgVariable, string homeRelative)
    {
        var portable = Environment.GetEnvironmentVariable("CARDROOM_HOME");
        if (!string.IsNullOrWhiteSpace(portable))
            return Path.Combine(Path.GetFullPath(portable), portableName);
        var xdg = Environment.GetEnvironmentVariable(xdgVariable);
        // XDG says relative values are invalid and must be ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, AppFolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            home = Path.GetTempPath();
        return Path.Combine(home, homeRelative, AppFolderName);
    }
}
