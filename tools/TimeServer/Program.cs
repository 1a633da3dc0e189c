using TumbleCrate.TimeServer;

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

await app.RunAsync();
return 0;
