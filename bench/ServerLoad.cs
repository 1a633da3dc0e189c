/*
 * Measures the game server and its run verification, and prints the results as table rows and
 * plain lines. An autopilot first plays one run in this process, and that record serves for the
 * submissions and both verification timings. Each store then gets its own server, which is
 * started, seeded, put under load and stopped before the next step, so the stores and the
 * verification timings do not compete. Server and clients share this process, so the processor
 * time and garbage collection figures cover both together, while time spent in other processes is
 * not in them.
 */
using System.Diagnostics;
using System.Net;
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
/// PostgreSQL, under C clients that read the board (top ten, around a player, a list of players), each on a
/// keep-alive connection of its own asking again as soon as it has its answer, while C/50 more submit runs back to
/// back (replayed by the workers, so the reads meet the replays' load); then the replay's own speed on one core and
/// through the worker pool.
/// </summary>
internal static class ServerLoad
{
    /// <summary>
    /// The seeding writes the ids as 32 hex digits and the list request leaves exactly that much
    /// room for each, so a change to the id format has to be made in both places.
    /// </summary>
    private const int SeededPlayers = 10_000;
    /// <summary>One client in this many submits runs; the others read.</summary>
    private const int SubmitEvery = 50;

    public static async Task<int> Run(string[] args)
    {
        // Both options are read leniently, so a mistyped value runs the default load instead of
        // stopping; the line printed below shows the numbers really used.
        var clients = Option(args, "--clients", 200);
        var seconds = Option(args, "--seconds", 10);
        var record = PlayOneRun();
        var bytes = RunRecordCodec.Write(record);
        Console.WriteLine($"{Environment.ProcessorCount} cores; {clients} clients for {seconds} s per store, each client asking back to back; {SeededPlayers} players on the board; a run of {record.Result.Frames / 60.0:F0} s, {bytes.Length} bytes");
        Console.WriteLine("| store | kind | requests/s | p50 ms | p99 ms | refused |");
        Console.WriteLine("|---|---|---|---|---|---|");
        var folder = Directory.CreateTempSubdirectory("tumblecrate-load-").FullName;
        try
        {
            await Load("SQLite", ["--Board:SqliteFile", Path.Combine(folder, "board.db")], clients, seconds, bytes);
            using var postgres = new LocalPostgres();
            await Load("PostgreSQL", ["--Board:PostgreSQL", postgres.NewDatabase()], clients, seconds, bytes);
        }
        finally
        {
            // Pooled SQLite connections keep board.db open after the server has stopped, and on
            // Windows an open file would make the delete below fail. The PostgreSQL instance is
            // already disposed here, since its using ends with the try block.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
        var (perSecond, speed, perCpuSecond) = VerifyOnOneCore(record, 10);
        Console.WriteLine($"verification on one core: {perSecond:F1} runs/s, {speed:F0} x real time ({perCpuSecond:F0} x real time per second of processor time)");
        // Half the processors, but at least one worker on a single-core machine. The pool is given
        // 20 runs per worker, so 4 workers verify 80.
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
        // The clock is read before the answers are checked, so the check costs nothing in the
        // figure. A single refused run voids the measurement, because a refusal may take less time
        // than a full replay.
        var perSecond = count / clock.Elapsed.TotalSeconds;
        if (!answers.All(a => a.Accepted)) throw new InvalidOperationException("The benchmark's run did not verify in the pool.");
        // With 4 workers, 40 runs/s and a run of 60 s, each worker does 10 runs/s, which is 600
        // times real time.
        return (perSecond, perSecond / workers * runSeconds);
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        // Takes the first occurrence of the name and the argument after it. A missing name, a name
        // at the very end, text that is no integer, zero and negative numbers all give the
        // fallback, so callers can divide by the result.
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }

    private static RunRecord PlayOneRun()
    {
        RunRecord? made = null;
        var store = new MemoryPreferenceStore();
        store.SetInt("isteach", 1);
        // Global and rotate hold static state, so both are reset before the engine is built;
        // otherwise values left by earlier play in this process would carry into the run.
        Global.ResetToClassDefaults(store);
        rotate.ResetToClassDefaults();
        var world = new GameEngine(new EngineOptions { Seed = 7, Audio = new SilentAudio(), Preferences = store });
        GameContent.Register(world);
        var recorder = new RunRecorder();
        // Only the first finished run is kept, and the loop below ends as soon as there is one.
        // The recorder is attached before the scene loads, so it is in place from the first tick.
        recorder.Finished += r => made ??= r;
        world.Outside().Runs = recorder;
        world.LoadSceneNow(LogoView.GameScene);
        var pilot = new Autopilot(PilotSkill.FromLevel(7), 7);
        // At 60 ticks per simulated second the limit is 108,000 ticks, or 30 minutes of play. A
        // run that has not ended by then throws below instead of looping forever.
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
        // Processor time adds up all threads of the process, so it can differ from the elapsed
        // time even though the runs are verified one after another.
        var cpuEach = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds / count;
        // If a run of 120 s takes 0.5 s to verify, this gives 2 runs/s and 240 times real time.
        return (1 / each, record.Result.Frames / 60.0 / each, record.Result.Frames / 60.0 / cpuEach);
    }

    private static async Task Load(string store, string[] settings, int clients, int seconds, byte[] record)
    {
        // Port 0 lets the system choose a free port, which is read back from the app's addresses
        // once it has started. The request limits are set far above what the load reaches, because
        // all clients come from the one loopback address and would otherwise be refused.
        var app = TimeServerApp.Build(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default", "Warning",
            "--Board:RequestsPerMinutePerAddress", "100000000", "--Board:SubmitsPerMinutePerPlayer", "100000000", .. settings]);
        await TimeServerApp.PrepareAsync(app);
        await app.StartAsync();
        try
        {
            var db = (BoardDatabase)app.Services.GetService(typeof(BoardDatabase))!;
            var players = await Seed(db, RunRecordCodec.Read(record));
            var url = new Uri(app.Urls.Single());
            var server = new IPEndPoint(IPAddress.Parse(url.Host), url.Port);
            // Submitters come on top of the readers: 200 clients mean 200 readers and 4
            // submitters, and fewer than 50 clients still get one. Each waits for its answer
            // before sending again, so one connection per submitter is enough.
            var submitters = Math.Max(1, clients / SubmitEvery);
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = submitters }) { BaseAddress = url };
            var requests = new Requests(players);
            var kinds = new[] { "top", "around", "players", "submit" };
            var times = kinds.ToDictionary(k => k, _ => new List<double>());
            var refused = kinds.ToDictionary(k => k, _ => 0);
            // Opened before the clock starts, so connecting is not part of any measured time.
            var connections = await Task.WhenAll(Enumerable.Range(0, clients).Select(_ => LeanHttpConnection.Open(server)));
            var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            var (collectionsBefore, pausedBefore, allocatedBefore) = (GC.CollectionCount(0), GC.GetTotalPauseDuration(), GC.GetTotalAllocatedBytes());
            var until = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, clients + submitters).Select(c => Task.Run(async () =>
            {
                // Each task has its own random source, lists and buffer, since Random and List are
                // not safe to share between threads. The results are merged once under the lock,
                // after the task's last request, so the lock does not disturb the timings. Seeding
                // by task number repeats the same choices in every load.
                var random = new Random(c);
                var mine = kinds.Select(_ => new List<double>()).ToArray();
                var bad = new int[kinds.Length];
                var scratch = new byte[Requests.ScratchBytes];
                // The time is checked only between requests, so those under way at the limit still
                // finish and count. The rates are therefore divided by the time really elapsed,
                // not by the seconds asked for.
                while (until.Elapsed.TotalSeconds < seconds)
                {
                    int kind, status;
                    var start = Stopwatch.GetTimestamp();
                    if (c < clients)
                    {
                        // Draws 0 to 2, the three reads in equal shares; the numbers are positions
                        // in kinds and must match the cases in Requests.Read.
                        kind = random.Next(3);
                        status = await connections[c].Send(requests.Read(kind, random, scratch));
                    }
                    else
                    {
                        kind = 3;
                        using var response = await http.SendAsync(Submit(record));
                        await response.Content.ReadAsByteArrayAsync();
                        status = (int)response.StatusCode;
                    }
                    mine[kind].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    // An answer outside 200 to 299 is counted as refused but stays in the rates
                    // and percentiles. An exception instead ends the whole load through WhenAll.
                    if (status is < 200 or > 299) bad[kind]++;
                }
                lock (times)
                    for (var k = 0; k < kinds.Length; k++)
                    {
                        times[kinds[k]].AddRange(mine[k]);
                        refused[kinds[k]] += bad[k];
                    }
            })));
            var elapsed = until.Elapsed.TotalSeconds;
            var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
            // The count for generation 0 includes the collections of higher generations, so it
            // stands for all of them.
            var (collections, paused, allocated) = (GC.CollectionCount(0) - collectionsBefore, GC.GetTotalPauseDuration() - pausedBefore, GC.GetTotalAllocatedBytes() - allocatedBefore);
            foreach (var connection in connections) connection.Dispose();
            var total = times.Values.Sum(t => t.Count);
            foreach (var k in kinds)
            {
                var t = times[k];
                // Percentile reads by position and needs the list in ascending order.
                t.Sort();
                Console.WriteLine($"| {store} | {k} | {t.Count / elapsed:F1} | {Percentile(t, 0.5):F2} | {Percentile(t, 0.99):F2} | {refused[k]} |");
            }
            Console.WriteLine($"| {store} | processor time of server and clients | {cpu.TotalMilliseconds / Math.Max(1, total):F3} ms a request | | | |");
            Console.WriteLine($"| {store} | garbage collections | {collections / elapsed:F1}/s, {paused.TotalMilliseconds / Math.Max(1, collections):F2} ms each; {allocated / Math.Max(1, total):F0} bytes allocated a request | | | |");
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    /// <summary>
    /// With 200 times, 0.5 reads index 100 and 0.99 reads index 198. The Min keeps a p of 1 inside
    /// the list, and a kind without requests shows 0.
    /// </summary>
    private static double Percentile(List<double> sorted, double p) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];

    /// <summary>The reads' requests, written once where they can be: the top ten, around a player, ten players' places.</summary>
    private sealed class Requests(string[] players)
    {
        private const string PlayersPath = "/board/players?ids=";
        private const int ListedPlayers = 10;
        /// <summary>
        /// The length of a full list request: the bare one plus 10 ids of 32 characters and 9
        /// commas, 329 bytes more. Every list request has exactly this length.
        /// </summary>
        public static readonly int ScratchBytes = LeanHttpConnection.Get(PlayersPath + string.Join(',', Enumerable.Repeat(new string('0', 32), ListedPlayers))).Length;

        private readonly byte[] top = LeanHttpConnection.Get("/board/top?n=10");
        /// <summary>
        /// Built ahead for every player, so that the clients spend little of the shared processor
        /// time on making requests.
        /// </summary>
        private readonly byte[][] around = [.. players.Select(p => LeanHttpConnection.Get($"/board/around/{p}?n=5"))];
        private readonly byte[][] ids = [.. players.Select(Encoding.ASCII.GetBytes)];
        private readonly byte[] listHead = LeanHttpConnection.Get(PlayersPath);

        /// <summary>
        /// The first two kinds return arrays shared by all clients, which must not be changed. The
        /// list is built in the caller's scratch buffer, so its send must be over before the next
        /// call with the same buffer.
        /// </summary>
        public ReadOnlyMemory<byte> Read(int kind, Random random, byte[] scratch)
        {
            switch (kind)
            {
                case 0: return top;
                case 1: return around[random.Next(around.Length)];
                default:
                    // "GET /board/players?ids=" then the ids, then the rest of the request line and the headers.
                    var split = "GET ".Length + PlayersPath.Length;
                    listHead.AsSpan(0, split).CopyTo(scratch);
                    var at = split;
                    for (var i = 0; i < ListedPlayers; i++)
                    {
                        if (i > 0) scratch[at++] = (byte)',';
                        // Ids are drawn independently, so one may appear twice in a list.
                        ids[random.Next(ids.Length)].CopyTo(scratch, at);
                        at += 32;
                    }
                    // The split is at 23 bytes, the ids and commas end at 352, and the rest of the
                    // request follows from there.
                    listHead.AsSpan(split).CopyTo(scratch.AsSpan(at));
                    return scratch.AsMemory(0, at + listHead.Length - split);
            }
        }
    }

    private static HttpRequestMessage Submit(byte[] record)
    {
        // A request message can be sent only once, so each submission builds its own around the
        // shared record bytes. The fresh player id makes every submission come from another
        // player.
        var request = new HttpRequestMessage(HttpMethod.Post, "/runs?name=Load") { Content = new ByteArrayContent(record) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        request.Headers.Add(BoardEndpoints.PlayerIdHeader, Guid.NewGuid().ToString("N"));
        request.Headers.Add(BoardEndpoints.PlayerSecretHeader, Convert.ToBase64String(new byte[32]).TrimEnd('=').Replace('+', '-').Replace('/', '_'));
        return request;
    }

    /// <summary>Fills the board with players and bests, as a board in use would hold.</summary>
    private static async Task<string[]> Seed(BoardDatabase db, RunRecord record)
    {
        var ids = Enumerable.Range(0, SeededPlayers).Select(i => i.ToString("x32")).ToArray();
        // Hashed once and shared by all seeded players, which spares a hashing for each of them.
        var (salt, hash) = PlayerSecrets.Hash("seeded");
        foreach (var (id, i) in ids.Select((id, i) => (id, i)))
        {
            await db.AddPlayerAsync(new StoredPlayer(id, "P" + i, salt, hash), i);
            // Since 7919 and 5000 have no common factor, the 10,000 players get each score from 0
            // to 4999 exactly twice, in scattered order: 0, 2919, 838 and so on. The product stays
            // within an int up to about 271,000 players. The with expressions make copies, so the
            // record passed in is unchanged.
            await db.AddRunAsync(id, record with { Result = record.Result with { Score = (i * 7919) % 5000 } }, [0], i);
        }
        return ids;
    }
}
