using System.Globalization;
using Server;
using Server.Verification;

if (args is [VerifyWorkerMain.Flag, var content, var seconds, var maxBytes, .. var checks] && checks.Length <= 1)
    return VerifyWorkerMain.Run(content, double.Parse(seconds, CultureInfo.InvariantCulture), int.Parse(maxBytes, CultureInfo.InvariantCulture),
        checks is [var n] ? int.Parse(n, CultureInfo.InvariantCulture) : 1);

if (args is [Server.Review.ReviewCommand.Name, .. var review])
{
    try { return await Server.Review.ReviewCommand.RunAsync(review, Console.Out); }
    catch (SettingsException e)
    {
        Console.Error.WriteLine("rider-rumble server: " + e.Message);
        return 2;
    }
}

WebApplication app;
try { app = ServerApp.Create(args); }
catch (SettingsException e)
{
    Console.Error.WriteLine("rider-rumble server: " + e.Message);
    return 2;
}
await using var running = app;
await ServerApp.StartAsync(app);
await app.WaitForShutdownAsync();
return 0;
