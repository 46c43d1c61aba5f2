using Cardroom.Bench;

switch (args.FirstOrDefault())
{
    case "ai":
        return DorvelAiBench.Run(args[1..]);
    default:
        Console.WriteLine("usage: dotnet run -c Release --project bench -- <benchmark> [options]");
        Console.WriteLine("  ai [games]   Dorvel computer player: bid estimate and card decisions");
        return 1;
}
