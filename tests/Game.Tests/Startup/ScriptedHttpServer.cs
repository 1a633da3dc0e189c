/*
 * Runs an ASP.NET Core server on loopback for as long as the test fixture lives. Port 0 lets the
 * system choose a port, so BaseUrl is known only after InitializeAsync has started the server.
 * Every request goes to the current Reply, which a test can replace at any time.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace TumbleCrate.Game.Tests.Startup;

/// <summary>A real HTTP server on a free loopback port that answers every request as the test says.</summary>
public sealed class ScriptedHttpServer : IAsyncLifetime
{
    private readonly CancellationTokenSource stopping = new();
    private WebApplication app = null!;

    public string BaseUrl { get; private set; } = "";

    /// <summary>How the next requests are answered.</summary>
    public Func<HttpContext, CancellationToken, Task> Reply { get; set; } = (_, _) => Task.CompletedTask;

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        app = builder.Build();
        app.Run(async context =>
        {
            using var either = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping.Token);
            await Reply(context, either.Token);
        });
        await app.StartAsync();
        BaseUrl = app.Urls.Single();
    }

    public async Task DisposeAsync()
    {
        // Cancelled before stopping: a reply that waits on its token ends now, instead of holding
        // up the shutdown.
        await stopping.CancelAsync();
        await app.StopAsync();
        await app.DisposeAsync();
        stopping.Dispose();
    }
}
