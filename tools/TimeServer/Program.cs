/*
 * Runs as a verification worker when given only that argument, otherwise as the server; an
 * ArgumentException while building exits with 2.
 */
using TumbleCrate.TimeServer;
using TumbleCrate.TimeServer.Board;

if (args is [VerifyWorker.Argument]) return VerifyWorker.Run(Console.OpenStandardInput(), Console.OpenStandardOutput());

WebApplication app;
try
{
    app = TimeServerApp.Build(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

await TimeServerApp.PrepareAsync(app);
await app.RunAsync();
return 0;
