/*
 * Chooses a benchmark or helper command by the first argument and hands it the remaining ones. The
 * number the command returns becomes the exit code of the process. Options are not checked here;
 * each command reads its own.
 */
using Cardroom.Bench;

// With no arguments the value is null and falls to the default case, so args[1..] is reached only
// when there is a first argument to drop. Names match exactly, case included: "Lobby" gets the
// usage text.
switch (args.FirstOrDefault())
{
    case "accounts":
        return AccountsBench.Run(args[1..]);
    case "camera":
        return CameraBench.Run(args[1..]);
    case "friends":
        return FriendsRankingBench.Run(args[1..]);
    case "ai":
        return DorvelAiBench.Run(args[1..]);
    case "sim":
        // The first call gets the whole argument list, with "sim" still in front. If it returns a
        // number, that is the exit code and the simulator does not run in this process; on null
        // the simulator runs here.
        return Cardroom.Bench.Simulator.TunedRuntime.RunInChildWhenNeeded(args) ?? Cardroom.Bench.Simulator.SimulatorCommand.Run(args[1..]);
    case "demo-player":
        return DemoPlayerCommand.Run(args[1..]);
    case "replays":
        return ReplayBench.Run(args[1..]);
    case "demo-provider":
        return DemoProviderCommand.Run(args[1..]);
    case "lobby":
        return LobbyBench.Run(args[1..]);
    case "dispatch":
        return NetDispatchBench.Run(args[1..]);
    case "voice":
        return Cardroom.Bench.Voice.VoiceBench.Run(args[1..]);
    case "fuzz":
        return Cardroom.Bench.Fuzz.FuzzCommand.Run(args[1..]);
    case "server":
        return Cardroom.Bench.Load.LoadBench.Run(args[1..]);
    case "server-bots":
        return Cardroom.Bench.Load.LoadBotsCommand.Run(args[1..]);
    // An unknown name returns 1, so a script with a mistyped benchmark sees a failure. The usage
    // lines are written by hand, so a changed option must be changed here as well.
    default:
        Console.WriteLine("usage: dotnet run -c Release --project bench -- <benchmark> [options]");
        Console.WriteLine("  accounts [--users N] [--hashes H]   PIN hash, registration and name look-up of the embedded cloud");
        Console.WriteLine("  camera [--frames N]   the camera preview's frame time on one core, and its textures over N frames");
        Console.WriteLine("  friends [--users N] [--friends F] [--runs R]   isFriend and a ranking refresh in the app over the embedded cloud");
        Console.WriteLine("  ai [games]   Dorvel computer player: bid estimate and card decisions");
        Console.WriteLine("  demo-player --server URL --name N --pin P --home DIR   registers a player and prepares its program folder");
        Console.WriteLine("  demo-provider --home DIR [--user ID]   runs the loopback identity provider and names it in DIR's deployment");
        Console.WriteLine("  lobby [--users N] [--rooms R] [--seconds S] [--rate E]   the lobby's lists filling, and its frames under room events");
        Console.WriteLine("  replays [--games N] [--seed S] [--store DIR]   online Dorvel games recorded at seat 1: record size, store and load in the embedded cloud");
        Console.WriteLine("  dispatch [--events N] [--frames F]   one frame of the app dispatching N queued game-server events");
        Console.WriteLine("  fuzz --target NAME|all --inputs N [--seed S]   bad outside input against every reader's promises");
        Console.WriteLine("  voice [--seconds S]   voice codec per frame, mouth-to-ear latency through the relay on loopback, client CPU");
        Console.WriteLine("  server --connections N --rooms M --seconds S   the game server in its own process under N connections, M rooms playing");
        Console.WriteLine("  sim --game dorvel|vusk|gral --games N [--seed S] [--threads T] [--hash]   whole headless games with computer seats");
        return 1;
}
