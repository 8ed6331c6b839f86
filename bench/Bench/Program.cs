// Benchmarks, run by hand: dotnet run -c Release --project bench/Bench -- <name> (replay [battles] [rounds])
// Each prints its figures, one per line, as "name value unit".
var which = args.Length > 0 ? args[0] : "help";
switch (which)
{
    case "engine":
        Bench.EngineFrameBench.Run(args[1..]);
        break;
    case "scaling":
        Bench.ScalingBench.Run(args[1..]);
        break;
    case "battle":
        Bench.BattleBench.Speed(args[1..]);
        break;
    case "balance":
        Bench.BattleBench.Balance(args[1..]);
        break;
    case "replay":
        Bench.ReplayBench.Run(args[1..]);
        break;
    default:
        Console.WriteLine("usage: Bench engine|scaling|battle|balance|replay");
        break;
}
