using Cardroom.App.Scenes;
using Cardroom.Desktop;
using Cardroom.Platform.Storage;
using Microsoft.Data.Sqlite;

var options = DesktopOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"cardroom: {error}");
    Console.Error.WriteLine(DesktopOptions.Usage);
    Console.Error.WriteLine("(--help says what each option does)");
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(DesktopOptions.HelpText(NamedScenes.Names));
    return 0;
}
if (AppPaths.WhyFoldersUnusable() is { } problem)
{
    Console.Error.WriteLine($"cardroom: {problem}");
    return DesktopApp.FoldersUnusableExitCode;
}
DesktopApp app;
try
{
    app = new DesktopApp(options);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
{
    // What the folder check cannot foresee: a cloud database that is not one, a file the program may not read.
    Console.Error.WriteLine($"cardroom: the data in {AppPaths.DataFolder} cannot be opened: {e.Message}");
    return DesktopApp.FoldersUnusableExitCode;
}
return app.Run();
