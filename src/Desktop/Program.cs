using Desktop.App;
using Desktop.Cli;

#if DIAGNOSTICS_OFF
DiagnosticsOff.Relaunch(args, Environment.GetEnvironmentVariable);
#endif
var options = CommandLine.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"{error} (see --help)");
    return ExitCode.Usage;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return ExitCode.Ok;
}
if (options.Version)
{
    Console.WriteLine(AppVersion.Line);
    return ExitCode.Ok;
}
// The game reaches a leaderboard server, when --server, the settings or content/config name one, through the network assembly.
Game.Services.Online.LeaderboardConfig.CommandLineServer = options.Server;
Game.Services.Online.OnlineConnector.Connect = (server, platform) => new Online.OnlineLeaderboard(server, platform.DataPath, platform.Log, TimeProvider.System);
// --fixed-dt plays in game time of its own, not the player's: its battles are never ranked
Game.Services.Online.OnlineConnector.Ranked = options.FixedDelta is null;
return new DesktopRunner(options).Run(Console.Out, Console.Error);
