if (args.Length > 0 && args[0] == "sim")
    return Cardroom.Bench.Simulator.SimulatorCommand.Run(args[1..]);

Console.WriteLine("usage: dotnet run -c Release --project bench -- <benchmark>");
Console.WriteLine("  sim --game dorvel|vusk|gral --games N [--seed S] [--threads T]   headless games with computer seats");
return 0;
