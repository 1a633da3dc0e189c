/*
 * Measures the game server and its replay check, printing a table and two closing lines. Run has
 * the autopilot play one game, encodes it, and uses that same record for every submission and
 * verification. Load starts the server inside this process on one store, seeds the board, and lets
 * the clients send requests until time is up, each waiting for its answer before sending the next.
 * The stores are measured one after the other, and the verification timings follow once both
 * servers have stopped, so these measurements do not compete for the cores.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using Microsoft.AspNetCore.Builder;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Storage;
using TumbleCrate.Runs;
using TumbleCrate.TimeServer;
using TumbleCrate.TimeServer.Board;

namespace TumbleCrate.Bench;

/// <summary>
/// <c>server-load --clients C --seconds S</c>: the game server on loopback, on an SQLite file and on a throwaway
/// PostgreSQL, under C clients that read the board (top ten, around a player, a list of players) while C/50 more
/// submit runs back to back (replayed by the workers, so the reads meet the replays' load); then the replay's own
/// speed on one core and through the worker pool.
/// </summary>
internal static class ServerLoad
{
    private const int SeededPlayers = 10_000;
    /// <summary>One client in this many submits runs; the others read.</summary>
    private const int SubmitEvery = 50;

    public static async Task<int> Run(string[] args)
    {
        var clients = Option(args, "--clients", 200);
        var seconds = Option(args, "--seconds", 10);
        var record = PlayOneRun();
        var bytes = RunRecordCodec.Write(record);
        Console.WriteLine($"{Environment.ProcessorCount} cores; {clients} clients for {seconds} s per store; {SeededPlayers} players on the board; a run of {record.Result.Frames / 60.0:F0} s, {bytes.Length} bytes");
        Console.WriteLine("| store | kind | requests/s | p50 ms | p99 ms | refused |");
        Console.WriteLine("|---|---|---|---|---|---|");
        var folder = Directory.CreateTempSubdirectory("tumblecrate-load-").FullName;
        try
        {
            await Load("SQLite", ["--Board:SqliteFile", Path.Combine(folder, "board.db")], clients, seconds, bytes);
            // Started only after the SQLite measurement, and disposed on leaving the try block,
            // ahead of the clean-up below.
            using var postgres = new LocalPostgres();
            await Load("PostgreSQL", ["--Board:PostgreSQL", postgres.NewDatabase()], clients, seconds, bytes);
        }
        finally
        {
            // Pooled connections can keep board.db open after the server has stopped, and on
            // Windows an open file makes deleting the folder fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
        var (perSecond, speed, perCpuSecond) = VerifyOnOneCore(record, 10);
        Console.WriteLine($"verification on one core: {perSecond:F1} runs/s, {speed:F0} x real time ({perCpuSecond:F0} x real time per second of processor time)");
        var workers = Math.Max(1, Environment.ProcessorCount / 2);
        var (poolPerSecond, poolSpeed) = await VerifyThroughPool(bytes, record.Result.Frames / 60.0, workers, 20 * workers);
        Console.WriteLine($"verification through the pool of {workers} worker processes: {poolPerSecond:F1} runs/s, {poolPerSecond / workers:F1} runs/s per worker, {poolSpeed:F0} x real time per worker");
        return 0;
    }

    /// <summary>Runs through the server's own worker pool, kept warm, as submissions reach it (the record over a pipe, the answer back).</summary>
    private static async Task<(double PerSecond, double SpeedPerWorker)> VerifyThroughPool(byte[] record, double runSeconds, int workers, int count)
    {
        await using var pool = new VerifierPool(workers, TimeSpan.FromSeconds(30), Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance,
            typeof(VerifierPool).Assembly.Location);
        await Task.WhenAll(Enumerable.Range(0, workers).Select(_ => pool.VerifyAsync(record))); // each worker started and warm
        var clock = Stopwatch.StartNew();
        var answers = await Task.WhenAll(Enumerable.Range(0, count).Select(_ => pool.VerifyAsync(record)));
        var perSecond = count / clock.Elapsed.TotalSeconds;
        if (!answers.All(a => a.Accepted)) throw new InvalidOperationException("The benchmark's run did not verify in the pool.");
        // With 4 workers, 8 runs/s and a run of 90 s, each worker does 2 runs/s and so replays at
        // 180 x real time.
        return (perSecond, perSecond / workers * runSeconds);
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        // A missing name, a name without a value, a non-number, zero or a negative number all give
        // the fallback: "--clients 0" runs with 200.
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }

    private static RunRecord PlayOneRun()
    {
        RunRecord? made = null;
        var store = new MemoryPreferenceStore();
        store.SetInt("isteach", 1);
        // Game state lives in statics, so it is reset, with this store, before the engine is
        // built.
        Global.ResetToClassDefaults(store);
        rotate.ResetToClassDefaults();
        var world = new GameEngine(new EngineOptions { Seed = 7, Audio = new SilentAudio(), Preferences = store });
        GameContent.Register(world);
        var recorder = new RunRecorder();
        // Only the first finished run is kept; setting it also ends the loop below.
        recorder.Finished += r => made ??= r;
        world.Outside().Runs = recorder;
        world.LoadSceneNow(LogoView.GameScene);
        var pilot = new Autopilot(PilotSkill.FromLevel(7), 7);
        // Gives up after 108,000 frames, 30 minutes of game time, so a pilot that never dies
        // cannot hang the benchmark.
        for (var i = 0; i < 60 * 60 * 30 && made is null; i++)
        {
            pilot.Drive(world);
            world.Tick(1f / 60f);
        }
        return made ?? throw new InvalidOperationException("The autopilot's run did not end.");
    }

    private static (double PerSecond, double Speed, double SpeedPerCpuSecond) VerifyOnOneCore(RunRecord record, int count)
    {
        RunVerifier.Verify(record); // warm-up
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < count; i++)
            if (!RunVerifier.Verify(record).Accepted) throw new InvalidOperationException("The benchmark's run did not verify.");
        var each = clock.Elapsed.TotalSeconds / count;
        var cpuEach = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds / count;
        // A 90 s run verified in 0.5 s gives 2 runs/s and 180 x real time. Processor time covers
        // all threads of the process, so at 0.6 s of it per run the last figure is 150.
        return (1 / each, record.Result.Frames / 60.0 / each, record.Result.Frames / 60.0 / cpuEach);
    }

    private static async Task Load(string store, string[] settings, int clients, int seconds, byte[] record)
    {
        // Port 0 lets the system pick a free port. The request limits are raised out of reach
        // because all clients share the loopback address and would otherwise be refused.
        var app = TimeServerApp.Build(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default", "Warning",
            "--Board:RequestsPerMinutePerAddress", "100000000", "--Board:SubmitsPerMinutePerPlayer", "100000000", .. settings]);
        await TimeServerApp.PrepareAsync(app);
        await app.StartAsync();
        try
        {
            var db = (BoardDatabase)app.Services.GetService(typeof(BoardDatabase))!;
            var players = await Seed(db, RunRecordCodec.Read(record));
            // Enough connections for every client to have its own, so none queues inside
            // HttpClient: 200 clients and 4 submitters get 205. The address is read after the
            // start, when it holds the real port.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients + clients / SubmitEvery + 1 }) { BaseAddress = new Uri(app.Urls.Single()) };
            // Readers draw from the first three entries, so "submit" must stay last.
            var kinds = new[] { "top", "around", "players", "submit" };
            var times = kinds.ToDictionary(k => k, _ => new List<double>());
            var refused = kinds.ToDictionary(k => k, _ => 0);
            var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            var until = Stopwatch.StartNew();
            var submitters = Math.Max(1, clients / SubmitEvery);
            await Task.WhenAll(Enumerable.Range(0, clients + submitters).Select(c => Task.Run(async () =>
            {
                // Seeded by client number, so a client draws the same sequence of requests on
                // either store; Random is also not safe to share between threads.
                var random = new Random(c);
                // Each client collects its own figures and merges them under the lock at its end,
                // which keeps lock waits out of the measured requests.
                var mine = kinds.ToDictionary(k => k, _ => new List<double>());
                var bad = kinds.ToDictionary(k => k, _ => 0);
                for (var n = 0; until.Elapsed.TotalSeconds < seconds; n++)
                {
                    var kind = c >= clients ? "submit" : kinds[random.Next(3)];
                    using var request = Request(kind, players[random.Next(players.Length)], players, random, record);
                    var start = Stopwatch.GetTimestamp();
                    using var response = await http.SendAsync(request);
                    await response.Content.ReadAsByteArrayAsync();
                    mine[kind].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    // A refused request still counts in the rate and the percentiles.
                    if (!response.IsSuccessStatusCode) bad[kind]++;
                }
                lock (times)
                    foreach (var k in kinds)
                    {
                        times[k].AddRange(mine[k]);
                        refused[k] += bad[k];
                    }
            })));
            // Taken after the last answer, since requests begun just before the deadline finish
            // after it; dividing by the nominal seconds would overstate the rate.
            var elapsed = until.Elapsed.TotalSeconds;
            // Covers this process only, hence server and clients together but not the separate
            // worker processes.
            var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
            var requests = times.Values.Sum(t => t.Count);
            foreach (var k in kinds)
            {
                var t = times[k];
                t.Sort();
                Console.WriteLine($"| {store} | {k} | {t.Count / elapsed:F1} | {Percentile(t, 0.5):F1} | {Percentile(t, 0.99):F1} | {refused[k]} |");
            }
            Console.WriteLine($"| {store} | processor time of server and clients | {cpu.TotalMilliseconds / Math.Max(1, requests):F2} ms a request | | | |");
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    /// <summary>
    /// Needs a sorted list. For 250 times, p = 0.99 gives index 247 (247.5 cut down); the cap
    /// matters only as p reaches 1, and an empty list gives 0.
    /// </summary>
    private static double Percentile(List<double> sorted, double p) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];

    /// <summary>
    /// The caller disposes the request. Only "around" uses the player argument.
    /// </summary>
    private static HttpRequestMessage Request(string kind, string player, string[] players, Random random, byte[] record)
    {
        switch (kind)
        {
            case "top": return new HttpRequestMessage(HttpMethod.Get, "/board/top?n=10");
            case "around": return new HttpRequestMessage(HttpMethod.Get, $"/board/around/{player}?n=5");
            case "players":
                // Ten independent draws, so an id can appear twice.
                var ids = string.Join(',', Enumerable.Range(0, 10).Select(_ => players[random.Next(players.Length)]));
                return new HttpRequestMessage(HttpMethod.Get, "/board/players?ids=" + ids);
            default:
                var request = new HttpRequestMessage(HttpMethod.Post, "/runs?name=Load") { Content = new ByteArrayContent(record) };
                request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
                // A fresh id for each submission: every one comes from a new player, and the board
                // grows while it is measured.
                request.Headers.Add(BoardEndpoints.PlayerIdHeader, Guid.NewGuid().ToString("N"));
                // URL-safe Base64 without padding: 32 bytes become 43 characters.
                request.Headers.Add(BoardEndpoints.PlayerSecretHeader, Convert.ToBase64String(new byte[32]).TrimEnd('=').Replace('+', '-').Replace('/', '_'));
                return request;
        }
    }

    /// <summary>Fills the board with players and bests, as a board in use would hold.</summary>
    private static async Task<string[]> Seed(BoardDatabase db, RunRecord record)
    {
        // Padded to 32 hex digits, the same form as the ids submitters send; player 255 ends in
        // "ff" after 30 zeros.
        var ids = Enumerable.Range(0, SeededPlayers).Select(i => i.ToString("x32")).ToArray();
        // Hashed once and shared by all seeded players, who never submit.
        var (salt, hash) = PlayerSecrets.Hash("seeded");
        foreach (var (id, i) in ids.Select((id, i) => (id, i)))
        {
            await db.AddPlayerAsync(new StoredPlayer(id, "P" + i, salt, hash), i);
            // 7919 shares no factor with 5000, so the scores are scattered and each from 0 to 4999
            // occurs exactly twice: player 1 gets 2919, player 2 gets 838, and players 1 and 5001
            // tie.
            await db.AddRunAsync(id, record with { Result = record.Result with { Score = (i * 7919) % 5000 } }, [0], i);
        }
        return ids;
    }
}
