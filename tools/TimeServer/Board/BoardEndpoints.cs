/*
 * Adds an online leaderboard to an ASP.NET app over HTTP. AddBoard must run before the app is
 * built, because MapBoard and its handlers take the limits, database, ranking, verifier pool and
 * rate limiter from the services it registers. Board reads take a snapshot from BoardRanking and
 * send its rows as JSON bytes. Submit runs its checks, has the replay verified, stores the run and
 * refreshes the ranking to report the player's place.
 */
using System.Buffers;
using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;

namespace TumbleCrate.TimeServer.Board;

/// <summary>
/// The online board: a run is submitted with its record and is accepted only when the server's replay of it
/// comes to what it claims; the board answers the top, the places around a player and a list of players' bests.
/// </summary>
public static class BoardEndpoints
{
    public const string PlayerIdHeader = "X-Player-Id";
    public const string PlayerSecretHeader = "X-Player-Secret";
    private const string SubmitPolicy = "submit";

    /// <summary>Answer of an accepted run.</summary>
    public sealed record Accepted(long RunId, int Score, long Rank, int Best);

    /// <summary>Answer of a refusal: a short code and the reason in words.</summary>
    public sealed record Refused(string Code, string Reason);

    /// <summary>Registers the store, the verifiers and the rate limits of the board's settings.</summary>
    public static void AddBoard(this WebApplicationBuilder builder)
    {
        var c = builder.Configuration;
        var limits = c.GetSection("Board").Get<BoardLimits>() ?? new BoardLimits();
        // Checked at startup, so a bad setting stops the server before it listens.
        // VerifyWorker.Run ends its process on a length above the same ceiling, so a larger cap
        // here would let through records that stop a worker.
        if (limits.MaxRecordBytes < 1 || limits.MaxRecordBytes > BoardLimits.MaxRecordBytesCeiling)
            throw new ArgumentException($"Board:MaxRecordBytes must be from 1 to {BoardLimits.MaxRecordBytesCeiling}.");
        // Zero is allowed: BoardRanking then finds no snapshot young enough and every read goes
        // through RefreshAsync.
        if (limits.MaxStaleMilliseconds < 0) throw new ArgumentException("Board:MaxStaleMilliseconds must not be negative.");
        builder.Services.AddSingleton(limits);
        var postgres = c["Board:PostgreSQL"];
        var file = c["Board:SqliteFile"] is { Length: > 0 } f ? f : Path.Combine(builder.Environment.ContentRootPath, "board.db");
        // A blank PostgreSQL setting selects SQLite, whose file falls back to board.db under the
        // content root.
        builder.Services.AddSingleton(string.IsNullOrWhiteSpace(postgres) ? BoardDatabase.Sqlite(file) : BoardDatabase.Postgres(postgres));
        builder.Services.AddSingleton<BoardRanking>();
        builder.Services.AddSingleton(services => new VerifierPool(limits.Workers, TimeSpan.FromSeconds(limits.VerifyCpuSeconds),
            services.GetRequiredService<ILoggerFactory>().CreateLogger("TumbleCrate.Verification")));
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = async (context, token) =>
            {
                // Matches the one-minute window below: the longest a refused caller can have to
                // wait, as the current window may end sooner.
                context.HttpContext.Response.Headers.RetryAfter = "60";
                await context.HttpContext.Response.WriteAsJsonAsync(new Refused("too-many", "Too many requests: try again in a minute."), token);
            };
            // Every request counts against its address; a submission also against its player.
            // The partition's factory made once: every request asks for its partition.
            Func<IPAddress, FixedWindowRateLimiterOptions> perAddress = _ => Window(limits.RequestsPerMinutePerAddress);
            // The partition key may not be null, so requests without a remote address share the
            // one under IPAddress.None.
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, IPAddress>(h =>
                RateLimitPartition.GetFixedWindowLimiter(h.Connection.RemoteIpAddress ?? IPAddress.None, perAddress));
            // The limiter runs before Submit checks the header, so the key is whatever was sent,
            // and requests without the header share one partition.
            o.AddPolicy(SubmitPolicy, h =>
                RateLimitPartition.GetFixedWindowLimiter(h.Request.Headers[PlayerIdHeader].ToString(), _ => Window(limits.SubmitsPerMinutePerPlayer)));
        });
    }

    /// <summary>
    /// With no queue, a request over the limit is refused at once instead of being held until the
    /// next window. The limiter accepts only a permit count above zero.
    /// </summary>
    private static FixedWindowRateLimiterOptions Window(int permits) =>
        new() { PermitLimit = permits, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 };

    public static void MapBoard(this WebApplication app)
    {
        // TimeServerApp.Build adds its request logging before calling this, so refused requests
        // are logged too. The per-address limit also covers the server-time path.
        app.UseRateLimiter();
        app.MapPost("/runs", Submit).RequireRateLimiting(SubmitPolicy);
        var json = app.Services.GetRequiredService<IOptions<JsonOptions>>().Value.SerializerOptions;
        app.MapGet("/board/top", async (HttpContext http, BoardRanking board, int? n) =>
        {
            // The clamp keeps the count within TopReply's limit, which throws above MaxTop: a
            // missing n gives 10, 0 gives 1 and 500 gives 100.
            var top = (await board.ReadAsync()).TopReply(Math.Clamp(n ?? 10, 1, BoardSnapshot.MaxTop), rows => JsonSerializer.SerializeToUtf8Bytes(rows, json));
            await Send(http, top);
        });
        app.MapGet("/board/around/{playerId}", async (HttpContext http, BoardRanking board, string playerId, int? n) =>
        {
            // A well-formed id that has no best is answered with an empty list, not an error. With
            // n = 5, the player in 3rd place of 20 gets places 1 to 8.
            if (!PlayerSecrets.IdPattern().IsMatch(playerId))
                await Bad("bad-player", "A player id is 32 hex digits.").ExecuteAsync(http);
            else await Send(http, (await board.ReadAsync()).Around(playerId, Math.Clamp(n ?? 5, 0, 50)), json);
        });
        app.MapGet("/board/players", async (HttpContext http, BoardRanking board, string? ids) =>
        {
            // Missing ids give an empty list and so an empty answer. The limit of 100 counts
            // repeats, which Among drops afterwards.
            var list = (ids ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (list.Length > 100 || list.Any(id => !PlayerSecrets.IdPattern().IsMatch(id)))
                await Bad("bad-player", "ids is a comma-separated list of up to 100 player ids of 32 hex digits.").ExecuteAsync(http);
            else await Send(http, (await board.ReadAsync()).Among(list), json);
        });
        app.MapGet("/runs/{runId:long}/record", async (BoardDatabase db, long runId) =>
            await db.RunRecordAsync(runId) is { } bytes ? Results.Bytes(bytes, "application/octet-stream") : Results.NotFound());
    }

    private static IResult Bad(string code, string reason) => Results.BadRequest(new Refused(code, reason));

    /// <summary>
    /// Null on each thread until its first reply, hence the ??= in Send: an initializer on a
    /// thread-static field would run for one thread only.
    /// </summary>
    [ThreadStatic] private static MemoryStream? written;

    /// <summary>
    /// Rows as the framework writes any answer of ours (the same options), so the replies read as they always
    /// have; written through a buffer each thread keeps and sent with their length.
    /// </summary>
    private static Task Send(HttpContext http, IReadOnlyList<BoardRow> rows, JsonSerializerOptions json)
    {
        var buffer = written ??= new MemoryStream();
        // Also moves the position back to the start, while the capacity grown by earlier replies
        // stays.
        buffer.SetLength(0);
        JsonSerializer.Serialize(buffer, rows, json);
        // GetBuffer avoids a copy but may hold leftovers of a longer reply past Length, hence the
        // slice. The other Send copies the span before it returns, and nothing is awaited in
        // between, so no other request can reuse the buffer too early.
        return Send(http, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    private static Task Send(HttpContext http, ReadOnlySpan<byte> body)
    {
        http.Response.ContentType = "application/json; charset=utf-8";
        http.Response.ContentLength = body.Length;
        http.Response.BodyWriter.Write(body);
        var flush = http.Response.BodyWriter.FlushAsync();
        // A flush that finished at once needs no Task; a pending or failed one is passed on, so
        // the caller sees its error.
        return flush.IsCompletedSuccessfully ? Task.CompletedTask : flush.AsTask();
    }

    /// <summary>
    /// The checks run from cheap to costly, with the replay last, and nothing is written to the
    /// store until the replay has accepted the run.
    /// </summary>
    private static async Task<IResult> Submit(HttpContext http, BoardDatabase db, BoardRanking board, VerifierPool verifiers, BoardLimits limits, ILoggerFactory loggers, string? name)
    {
        var id = http.Request.Headers[PlayerIdHeader].ToString();
        var secret = http.Request.Headers[PlayerSecretHeader].ToString();
        if (!PlayerSecrets.IdPattern().IsMatch(id) || !PlayerSecrets.SecretPattern().IsMatch(secret))
            return Results.Json(new Refused("bad-player", $"{PlayerIdHeader} must be 32 hex digits and {PlayerSecretHeader} 43 base64url characters."), statusCode: StatusCodes.Status401Unauthorized);
        if (name is null || !PlayerSecrets.NamePattern().IsMatch(name))
            return Bad("bad-name", "name must be 1 to 16 letters, digits, spaces, '-' or '_'.");

        // Only an early way out: a body without a declared length compares false here and is
        // measured by ReadCapped.
        if (http.Request.ContentLength > limits.MaxRecordBytes) return TooLarge(limits);
        var bytes = await ReadCapped(http.Request.Body, limits.MaxRecordBytes);
        if (bytes is null) return TooLarge(limits);

        RunRecord record;
        try
        {
            record = RunRecordCodec.Read(bytes);
        }
        catch (RunRecordFormatException e)
        {
            return Results.UnprocessableEntity(new Refused("bad-record", e.Message));
        }
        if (record.GameVersion != RunRecord.CurrentGameVersion)
            return Results.UnprocessableEntity(new Refused("unknown-version", $"Runs of game version {record.GameVersion} cannot be verified here (this server verifies {RunRecord.CurrentGameVersion})."));

        // An unknown id passes, as there is no secret yet to compare; a known one must match
        // before a replay is spent on it.
        var player = await db.FindPlayerAsync(id);
        if (player is not null && !PlayerSecrets.Matches(player, secret))
            return Results.Json(new Refused("bad-player", "The player's secret does not match."), statusCode: StatusCodes.Status401Unauthorized);

        var answer = await verifiers.VerifyAsync(bytes);
        var log = loggers.CreateLogger("TumbleCrate.Board");
        if (!answer.Accepted)
        {
            log.LogInformation("Run of {Player} refused: {Reason}", id, answer.Reason);
            return Results.UnprocessableEntity(new Refused("not-verified", answer.Reason ?? "The replay does not match the record."));
        }

        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // A player is stored only with a first accepted run. The lookup came before the replay, so
        // the id may have been taken since; a false from AddPlayerAsync is answered like a wrong
        // secret.
        if (player is null)
        {
            var (salt, hash) = PlayerSecrets.Hash(secret);
            if (!await db.AddPlayerAsync(new StoredPlayer(id, name, salt, hash), now))
                return Results.Json(new Refused("bad-player", "The player's secret does not match."), statusCode: StatusCodes.Status401Unauthorized);
        }
        else if (player.Name != name) await db.RenameAsync(id, name);
        var runId = await db.AddRunAsync(id, record, bytes, now);
        // Read at once, so the player's next look at the board on this server shows the run.
        var mine = (await board.RefreshAsync()).Place(id)!;
        log.LogInformation("Run {Run} of {Player} accepted: score {Score} in {Ms} ms of replay", runId, id,
            record.Result.Score, answer.Milliseconds.ToString("F0", CultureInfo.InvariantCulture));
        return Results.Created($"/runs/{runId}/record", new Accepted(runId, record.Result.Score, mine.Rank, mine.Score));
    }

    private static IResult TooLarge(BoardLimits limits) =>
        Results.Json(new Refused("too-large", $"A run record may hold at most {limits.MaxRecordBytes} bytes."), statusCode: StatusCodes.Status413PayloadTooLarge);

    /// <summary>The body, or null when it is longer than <paramref name="cap"/>.</summary>
    private static async Task<byte[]?> ReadCapped(Stream body, int cap)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 << 10];
        int n;
        while ((n = await body.ReadAsync(chunk)) > 0)
        {
            // Tested before writing, so the buffer never exceeds the cap. A body of exactly cap
            // bytes passes, and an empty one gives an empty array, not null.
            if (buffer.Length + n > cap) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }
}
