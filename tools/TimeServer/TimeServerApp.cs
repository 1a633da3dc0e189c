using System.Globalization;
using System.Text;
using TumbleCrate.TimeServer.Board;

namespace TumbleCrate.TimeServer;

/// <summary>Builds the time server; the program runs what this returns, tests start it in-process.</summary>
public static partial class TimeServerApp
{
    public const string ServerTimePath = "/FileServerTest/servlet/getServerTime";

    /// <summary>Used when neither <c>--urls</c> nor <c>ASPNETCORE_URLS</c> names an address.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    public const string FixedDayOption = "fixed-day";
    public const string FixedDayVariable = "TIMESERVER_FIXED_DAY";

    /// <summary>
    /// Reads the usual ASP.NET arguments plus <c>--fixed-day N</c> (or <c>TIMESERVER_FIXED_DAY</c>).
    /// </summary>
    /// <exception cref="ArgumentException">The fixed day is not a whole number from 0 to
    /// <see cref="FixedDayTimeProvider.MaxDay"/>.</exception>
    public static WebApplication Build(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);

        if (string.IsNullOrEmpty(builder.Configuration[WebHostDefaults.ServerUrlsKey]))
        {
            builder.WebHost.UseUrls(DefaultUrl);
        }

        // Our own line per request says all that is needed; the framework's would double it.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        var fixedDay = ReadFixedDay(builder.Configuration);
        builder.Services.AddSingleton(fixedDay is { } day
            ? new FixedDayTimeProvider(day, TimeProvider.System)
            : TimeProvider.System);

        builder.AddBoard();
        var app = builder.Build();
        if (fixedDay is { } reported)
        {
            app.Logger.LogInformation("Reporting the fixed day {Day}", reported);
        }

        app.Use(async (context, next) =>
        {
            await next(context);
            LogRequest(app.Logger, context.Request.Method, context.Request.Path, context.Response.StatusCode);
        });

        app.MapGet(ServerTimePath, (HttpContext context, TimeProvider clock) =>
        {
            // A cached reply would hide the day changing.
            context.Response.Headers.CacheControl = "no-store";
            return Results.Text(ServerTimeReply.Format(clock.GetUtcNow()), "text/plain", Encoding.UTF8);
        });

        app.MapBoard();
        return app;
    }

    /// <summary>Brings the board's schema up to date; call before the server starts taking requests.</summary>
    public static async Task PrepareAsync(WebApplication app)
    {
        var db = app.Services.GetRequiredService<BoardDatabase>();
        var before = await db.MigrateAsync();
        if (before != db.SchemaVersion) app.Logger.LogInformation("Board ({Kind}) schema moved from version {From} to {To}", db.Kind, before, db.SchemaVersion);
    }

    // Method, path and status only: who asked is none of the log's business. Nothing is formatted when the level is off.
    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Path} {Status}")]
    private static partial void LogRequest(ILogger logger, string method, PathString path, int status);

    private static long? ReadFixedDay(IConfiguration configuration)
    {
        var text = configuration[FixedDayOption] ?? configuration[FixedDayVariable];
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        // The range is the clock's to check; here only the digits.
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var day))
        {
            throw new ArgumentException(
                $"--{FixedDayOption} (or {FixedDayVariable}) must be a whole number of days, not \"{text}\".");
        }

        return day;
    }
}
