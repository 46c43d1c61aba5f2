namespace Cardroom.Desktop.Tests;

/// <summary>The real program started on missing, unusable and corrupt folders: it either starts cleanly or says in one
/// line which folder it cannot use, with its own exit code, and never ends in a stack trace.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FoldersWindowTests : IDisposable
{
    private static readonly string[] ShortRun = ["--frames", "90", "--msaa", "off", "--silent"];
    private readonly DirectoryInfo temp = Directory.CreateTempSubdirectory("cardroom-folders-");

    public void Dispose()
    {
        foreach (var folder in temp.EnumerateDirectories("*", SearchOption.AllDirectories))
            folder.UnixFileMode |= UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        temp.Delete(recursive: true);
    }

    [WindowFact]
    public void Without_a_data_folder_the_program_makes_its_folders_and_starts()
    {
        var home = Path.Combine(temp.FullName, "not-yet");

        var (exitCode, output) = WindowRunner.RunIn(home, ShortRun);

        Assert.True(exitCode == 0, $"the program ended with {exitCode}:\n{output}");
        Assert.True(File.Exists(Path.Combine(home, "data", "cloud", "cloud.db")), output);
        Assert.Contains("Signed in!", output);
    }

    [WindowFact]
    public void A_file_where_the_folder_should_be_ends_the_program_with_one_line_naming_it()
    {
        var home = Path.Combine(temp.FullName, "a-file");
        File.WriteAllText(home, "not a folder");

        var (exitCode, output) = WindowRunner.RunIn(home, ShortRun);

        Assert.Equal(DesktopApp.FoldersUnusableExitCode, exitCode);
        Assert.Equal($"cardroom: the settings folder {home}/config cannot be used: {home} is a file, not a folder", output.Trim());
    }

    [WindowFact]
    public void A_folder_the_program_may_not_write_ends_it_with_one_line_naming_the_folder()
    {
        // Root may write into any folder whatever its mode, but not make new entries in the kernel's own /sys.
        string home;
        if (Environment.IsPrivilegedProcess)
            home = "/sys/cardroom-read-only";
        else
        {
            home = Path.Combine(temp.FullName, "read-only");
            Directory.CreateDirectory(home);
            File.SetUnixFileMode(home, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        var (exitCode, output) = WindowRunner.RunIn(home, ShortRun);

        Assert.Equal(DesktopApp.FoldersUnusableExitCode, exitCode);
        Assert.Equal($"cardroom: the settings folder {home}/config cannot be used: the program may not write there (permission denied)", output.Trim());
    }

    [WindowFact]
    public void Corrupt_settings_at_start_are_kept_aside_and_the_program_starts_and_connects()
    {
        var home = Path.Combine(temp.FullName, "corrupt");
        var config = Directory.CreateDirectory(Path.Combine(home, "config")).FullName;
        // A repeated key once crashed every start; a lone surrogate made every later save throw and the start-up
        // connection fail with "Connection Error".
        File.WriteAllText(Path.Combine(config, "settings.json"), """{"a":1,"a":0,"name":"x\ud800y","dpSFXOn":"F"}""");
        File.WriteAllText(Path.Combine(config, ".settings.json.0123456789abcdef0123456789abcdef.tmp"), "{");

        var (exitCode, output) = WindowRunner.RunIn(home, ShortRun);

        Assert.True(exitCode == 0, $"the program ended with {exitCode}:\n{output}");
        Assert.Contains("\"a\" appears more than once", output);
        Assert.Contains("\"name\" in", output);
        Assert.Contains("Signed in!", output);
        Assert.DoesNotContain("Connection Error", output);
        Assert.Single(Directory.GetFiles(config, "settings.json.corrupt-*"));
        Assert.Empty(Directory.GetFiles(config, "*.tmp"));
        var settings = File.ReadAllText(Path.Combine(config, "settings.json"));
        Assert.Contains("dpSFXOn", settings);
        Assert.DoesNotContain("name", settings);
    }
}
