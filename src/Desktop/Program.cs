using Cardroom.Desktop;

var options = DesktopOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"cardroom: {error}");
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
return new DesktopApp(options).Run();
