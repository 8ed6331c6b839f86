using System.Diagnostics;
using Desktop.App;
using Desktop.Cli;

#if DIAGNOSTICS_OFF
DiagnosticsOff.Relaunch(args, Environment.GetEnvironmentVariable);
#endif
var sinceMain = Stopwatch.StartNew();
var timeline = new StartTimeline(() => sinceMain.Elapsed, () => DateTime.Now - Process.GetCurrentProcess().StartTime);
timeline.Mark("runtime up");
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
return new DesktopRunner(options, timeline: timeline).Run(Console.Out, Console.Error);
