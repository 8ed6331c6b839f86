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
return new DesktopRunner(options).Run(Console.Out, Console.Error);
