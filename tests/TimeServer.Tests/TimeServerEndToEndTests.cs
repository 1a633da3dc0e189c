/*
 * Sends real HTTP requests to one server, which xUnit starts before the first test of the class
 * and stops after the last. RunningServer builds the app with a fixed day, so the expected third
 * field does not depend on the clock. The tests only read from the shared server through its
 * Client.
 */
using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Builder;

namespace TumbleCrate.TimeServer.Tests;

public sealed class TimeServerEndToEndTests(TimeServerEndToEndTests.RunningServer server)
    : IClassFixture<TimeServerEndToEndTests.RunningServer>
{
    /// <summary>
    /// Day 20444 after 1970-01-01 is 2025-12-22.
    /// </summary>
    private const long FixedDay = 20444;

    [Fact]
    public async Task ServerTimeRequestIsAnsweredWithTheDayInTheThirdField()
    {
        using var response = await server.Client.GetAsync(TimeServerApp.ServerTimePath);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/plain; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        var fields = (await response.Content.ReadAsStringAsync()).Split(',');
        Assert.Equal(FixedDay.ToString(CultureInfo.InvariantCulture), fields[2]);
    }

    [Theory]
    [InlineData("/")]
    [InlineData("/FileServerTest/servlet/getServerTime/extra")]
    [InlineData("/FileServerTest/servlet/other")]
    public async Task OtherPathsAreNotFound(string path)
    {
        using var response = await server.Client.GetAsync(path);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    /// <summary>The real server on a free loopback port, started once for the class.</summary>
    public sealed class RunningServer : IAsyncLifetime
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so parallel runs do not collide.
        /// </summary>
        private readonly WebApplication app =
            TimeServerApp.Build(["--urls", "http://127.0.0.1:0", "--fixed-day", FixedDay.ToString(CultureInfo.InvariantCulture)]);

        public HttpClient Client { get; private set; } = null!;

        public async Task InitializeAsync()
        {
            await app.StartAsync();
            // The chosen port is known only after StartAsync; Single throws unless exactly one
            // address is bound.
            Client = new HttpClient { BaseAddress = new Uri(app.Urls.Single()) };
        }

        public async Task DisposeAsync()
        {
            Client.Dispose();
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }
}
