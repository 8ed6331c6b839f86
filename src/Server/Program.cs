/*
 * Runs one of three modes chosen by the leading arguments: a verify worker, the review command or,
 * for anything else, the web server. The worker test comes first and returns before any server is
 * built; a SettingsException from review or server startup becomes one stderr line and exit code
 * 2.
 */
using System.Globalization;
using Server;
using Server.Verification;

// At most one value may follow maxBytes, and without it 1 is passed; with two or more the pattern
// fails and the arguments fall through to the modes below.
if (args is [VerifyWorkerMain.Flag, var content, var seconds, var maxBytes, .. var checks] && checks.Length <= 1)
    return VerifyWorkerMain.Run(content, double.Parse(seconds, CultureInfo.InvariantCulture), int.Parse(maxBytes, CultureInfo.InvariantCulture),
        checks is [var n] ? int.Parse(n, CultureInfo.InvariantCulture) : 1);

if (args is [Server.Review.ReviewCommand.Name, .. var review])
{
    try { return await Server.Review.ReviewCommand.RunAsync(review, Console.Out); }
    catch (SettingsException e) { return Unstartable(e); }
}

WebApplication app;
try { app = ServerApp.Create(args); }
catch (SettingsException e) { return Unstartable(e); }
// Declared before the start, so the app is disposed even when StartAsync throws and 2 is returned.
await using var running = app;
try { await ServerApp.StartAsync(app); }
catch (SettingsException e) { return Unstartable(e); }
await app.WaitForShutdownAsync();
return 0;

// one line for the operator, and the exit code every settings error ends with
static int Unstartable(SettingsException e)
{
    Console.Error.WriteLine("rider-rumble server: " + e.Message);
    return 2;
}
