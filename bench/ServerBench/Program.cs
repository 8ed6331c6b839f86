// The leaderboard server's benchmarks, run by hand against the server on loopback:
//   dotnet run -c Release --project bench/ServerBench -- submit [battles] [clients] [queue]
//   dotnet run -c Release --project bench/ServerBench -- board [scores] [queries]
//   dotnet run -c Release --project bench/ServerBench -- verify [battles] [threads]
//   dotnet run -c Release --project bench/ServerBench -- ranked [battles] [other builds' Server.dll ...]
//   dotnet run -c Release --project bench/ServerBench -- limits [addresses] [seconds idle]
//   dotnet run -c Release --project bench/ServerBench -- attack [idle sockets] [held uploads] [seconds each] [Server.dll]
// The submit and board benchmarks measure PostgreSQL too when RIDER_RUMBLE_TEST_POSTGRES names a cluster (.ci/postgres.sh starts one).
// Each figure is printed on a line of its own as "name value unit".
var which = args.Length > 0 ? args[0] : "help";
int Arg(int i, int fallback) => args.Length > i && int.TryParse(args[i], out var v) ? v : fallback;
switch (which)
{
    case "submit":
        await ServerBench.SubmitBench.Run(Arg(1, 2000), Arg(2, 32), Arg(3, 64));
        break;
    case "board":
        await ServerBench.BoardBench.Run(Arg(1, 1_000_000), Arg(2, 2000));
        break;
    case "ranked":
        await ServerBench.RankedBench.Run(Arg(1, 10), args.Skip(2).ToList());
        break;
    case "verify":
        await ServerBench.VerifyBench.Run(Arg(1, 10), Arg(2, 0));
        break;
    case "limits":
        await ServerBench.LimiterBench.Run(Arg(1, 100_000), Arg(2, 90));
        break;
    case "attack":
        await ServerBench.AttackBench.Run(Arg(1, 20_000), Arg(2, 3000), Arg(3, 15), args.Length > 4 ? args[4] : null);
        break;
    default:
        Console.WriteLine("usage: ServerBench submit [battles] [clients] [queue] | board [scores] [queries] | verify [battles] [threads] | limits [addresses] [seconds idle] | attack [idle] [uploads] [seconds] [Server.dll] | ranked [battles] [Server.dll ...]");
        break;
}
