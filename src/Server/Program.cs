/*
 * Runs as a verification worker when the arguments are its flag and three values, otherwise as the
 * web server until shutdown.
 */
using System.Globalization;
using Server;
using Server.Verification;

if (args is [VerifyWorkerMain.Flag, var content, var seconds, var maxBytes])
    return VerifyWorkerMain.Run(content, double.Parse(seconds, CultureInfo.InvariantCulture), int.Parse(maxBytes, CultureInfo.InvariantCulture));

await using var app = ServerApp.Create(args);
await ServerApp.StartAsync(app);
await app.WaitForShutdownAsync();
return 0;
