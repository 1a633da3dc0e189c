/*
 * Runs the whole game server in the test process and talks to it over HTTP, to check what it
 * accepts, what it refuses and when an accepted run shows on the board. Each test starts one or
 * two servers on a store of its own through Server.Start, sends runs with Submit, and compares
 * statuses, refusal codes and board rows. Servers given the same settings share one store but hold
 * separate boards in memory, which is how the test of two servers tells a server's own catching up
 * from its staleness bound. Limits are set low through settings so that a few requests reach them.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using TumbleCrate.TimeServer.Board;

namespace TumbleCrate.TimeServer.Tests;

/// <summary>The game server over real HTTP on loopback, its verification in real worker processes, on both stores.</summary>
public sealed class BoardServerTests(BoardStores stores) : IClassFixture<BoardStores>
{
    /// <summary>
    /// One running server with a client bound to its address. Disposing it stops the server, so
    /// tests hold it with await using.
    /// </summary>
    private sealed class Server : IAsyncDisposable
    {
        public readonly WebApplication App;
        public readonly HttpClient Client;

        /// <summary>
        /// The app must already be started: it listens on port 0, and the port the system picked
        /// appears in Urls only after the start.
        /// </summary>
        private Server(WebApplication app)
        {
            App = app;
            Client = new HttpClient { BaseAddress = new Uri(app.Urls.Single()) };
        }

        public static async Task<Server> Start(string[] settings, params string[] more)
        {
            // The caller's settings come last, so a test can override the ones given here: for a
            // repeated key the command line's later value wins.
            var app = TimeServerApp.Build(["--urls", "http://127.0.0.1:0", "--Board:Workers", "1", .. settings, .. more]);
            await TimeServerApp.PrepareAsync(app);
            await app.StartAsync();
            return new Server(app);
        }

        public async ValueTask DisposeAsync()
        {
            // The client goes first, so its connections are closed before the server is asked to
            // stop.
            Client.Dispose();
            await App.StopAsync();
            await App.DisposeAsync();
        }
    }

    /// <summary>
    /// Gives 32 lowercase hex digits without dashes, and a new player each time.
    /// </summary>
    private static string NewId() => Guid.NewGuid().ToString("N");
    /// <summary>
    /// Two GUIDs make 32 bytes, which Base64 turns into 43 characters and one padding sign. The
    /// sign is dropped and + and / are replaced, leaving letters, digits, - and _.
    /// </summary>
    private static string NewSecret() => Convert.ToBase64String(Guid.NewGuid().ToByteArray().Concat(Guid.NewGuid().ToByteArray()).ToArray()).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Sends the record as the raw body, the player's id and secret as headers and the name in the
    /// query. The name is escaped so that one such as &lt;b&gt; reaches the server's own check
    /// unchanged. The caller disposes the response.
    /// </summary>
    private static Task<HttpResponseMessage> Submit(HttpClient client, string id, string secret, string name, byte[] record)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/runs?name=" + Uri.EscapeDataString(name)) { Content = new ByteArrayContent(record) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        request.Headers.Add(BoardEndpoints.PlayerIdHeader, id);
        request.Headers.Add(BoardEndpoints.PlayerSecretHeader, secret);
        return client.SendAsync(request);
    }

    /// <summary>
    /// Reads the machine-readable code from a refusal's JSON body, so it is for responses that were
    /// refused.
    /// </summary>
    private static async Task<string> Code(HttpResponseMessage response) =>
        (await response.Content.ReadFromJsonAsync<BoardEndpoints.Refused>())!.Code;

    [Theory]
    [MemberData(nameof(BoardStores.Kinds), MemberType = typeof(BoardStores))]
    public async Task A_replayed_run_goes_on_the_board_and_a_run_that_does_not_replay_to_its_claim_is_refused(string kind)
    {
        await using var server = await Server.Start(stores.Settings(kind));
        var record = RecordedRun.Make();
        var (id, secret) = (NewId(), NewSecret());

        using (var accepted = await Submit(server.Client, id, secret, "Ann", RecordedRun.Bytes(record)))
        {
            Assert.Equal(HttpStatusCode.Created, accepted.StatusCode);
            var body = await accepted.Content.ReadFromJsonAsync<BoardEndpoints.Accepted>();
            // The store is empty, so the first accepted run must rank 1.
            Assert.Equal((record.Result.Score, 1L), (body!.Score, body.Rank));
            // The Location header leads to the stored run, which must come back byte for byte as
            // it was sent.
            var watched = await server.Client.GetByteArrayAsync(accepted.Headers.Location);
            Assert.Equal(RecordedRun.Bytes(record), watched);
        }

        // Only the claimed score changes; the recorded play is the same, so the replay still
        // reaches the true score, and the refusal must name that one.
        var inflated = record with { Result = record.Result with { Score = record.Result.Score + 50 } };
        using (var refused = await Submit(server.Client, NewId(), NewSecret(), "Bob", RecordedRun.Bytes(inflated)))
        {
            Assert.Equal(HttpStatusCode.UnprocessableEntity, refused.StatusCode);
            var why = await refused.Content.ReadFromJsonAsync<BoardEndpoints.Refused>();
            Assert.Equal("not-verified", why!.Code);
            Assert.Contains($"the score is {record.Result.Score}", why.Reason);
        }

        var top = await server.Client.GetFromJsonAsync<BoardRow[]>("/board/top?n=10");
        // One row for Ann also shows that Bob's refused run left nothing on the board.
        Assert.Equal([(1L, id, "Ann", record.Result.Score)], top!.Select(r => (r.Rank, r.PlayerId, r.Name, r.Score)));
        Assert.Single((await server.Client.GetFromJsonAsync<BoardRow[]>($"/board/around/{id}?n=5"))!);
        // The second id belongs to nobody and adds no row.
        Assert.Single((await server.Client.GetFromJsonAsync<BoardRow[]>($"/board/players?ids={id},{NewId()}"))!);

        // The same player with another secret is someone else.
        using var impostor = await Submit(server.Client, id, NewSecret(), "Ann", RecordedRun.Bytes(record));
        Assert.Equal(HttpStatusCode.Unauthorized, impostor.StatusCode);
        // The time reply is still there, as it was.
        var day = (await server.Client.GetStringAsync(TimeServerApp.ServerTimePath)).Split(',')[2];
        // The reply is split at commas and its third field compared with that of a reply formatted
        // here; the other fields are free to differ.
        Assert.Equal(ServerTimeReply.Format(DateTimeOffset.UtcNow).Split(',')[2], day);
    }

    [Theory]
    [MemberData(nameof(BoardStores.Kinds), MemberType = typeof(BoardStores))]
    public async Task A_run_shows_at_once_on_the_server_that_took_it_and_within_the_bound_on_another_server_of_the_same_store(string kind)
    {
        var store = stores.Settings(kind);
        // Ten minutes is far longer than the test, so a run that shows here cannot have come from
        // the bound running out.
        await using var here = await Server.Start(store, "--Board:MaxStaleMilliseconds", "600000");
        await using var there = await Server.Start(store, "--Board:MaxStaleMilliseconds", "500");
        var record = RecordedRun.Bytes(RecordedRun.Make());
        var score = RecordedRun.Make().Result.Score;
        // These reads make both servers load the empty board, so the rows seen later must come
        // from catching up and not from a first load.
        Assert.Equal("[]", await here.Client.GetStringAsync("/board/top"));
        Assert.Equal("[]", await there.Client.GetStringAsync("/board/top"));

        async Task<(long Rank, string Name)[]> Read(Server server, string path) =>
            (await server.Client.GetFromJsonAsync<BoardRow[]>(path))!.Select(r => (r.Rank, r.Name)).ToArray();
        // Submits the shared record, checks the rank in the reply, and returns a watch started
        // once the reply is in. The run was stored before that, so the watch never shows more than
        // the run's real age.
        async Task<Stopwatch> Accepted(Server server, string id, string secret, string name, long rank)
        {
            using var response = await Submit(server.Client, id, secret, name, record);
            var since = Stopwatch.StartNew();
            Assert.Equal(HttpStatusCode.Created, response.StatusCode);
            Assert.Equal(rank, (await response.Content.ReadFromJsonAsync<BoardEndpoints.Accepted>())!.Rank);
            return since;
        }
        // Waits until more than 500 ms have passed since the reply. A board the other server read
        // before the run is then past its bound, and its next read must go to the store.
        static async Task Bound(Stopwatch since)
        {
            while (since.ElapsedMilliseconds <= 500) await Task.Delay(10);
        }

        var (ann, annSecret, bob) = (NewId(), NewSecret(), NewId());
        var since = await Accepted(here, ann, annSecret, "Zoë", 1);
        // This server's board was read ten minutes' bound ago: only its own catching up shows the run.
        foreach (var path in new[] { "/board/top", $"/board/around/{ann}?n=5", $"/board/players?ids={ann},{bob}" })
        {
            using var reply = await here.Client.GetAsync(path);
            Assert.Equal("application/json; charset=utf-8", reply.Content.Headers.ContentType!.ToString());
            // Pins the exact JSON, with the ë written as itself and not as an escape. The run id
            // is 1 because this is the first run in a fresh store, and Bob's id, not yet known,
            // adds no row.
            Assert.Equal($"[{{\"rank\":1,\"playerId\":\"{ann}\",\"name\":\"Zoë\",\"score\":{score},\"runId\":1}}]", await reply.Content.ReadAsStringAsync());
        }
        await Bound(since);
        Assert.Equal([(1L, "Zoë")], await Read(there, "/board/top"));
        Assert.Equal([(1L, "Zoë")], await Read(there, $"/board/players?ids={bob},{ann}"));

        // A new name with a run that does not beat the best, then a tie taken later, behind it.
        since = await Accepted(here, ann, annSecret, "Ann", 1);
        // The same record only equals Ann's best, so her place stays and the new name is what
        // changes. Her first secret is used again, as another would be refused.
        Assert.Equal([(1L, "Ann")], await Read(here, $"/board/around/{ann}?n=5"));
        await Bound(since);
        Assert.Equal([(1L, "Ann")], await Read(there, "/board/top"));
        // Bob sends the same record and so the same score, but later, which puts him at rank 2.
        since = await Accepted(here, bob, NewSecret(), "Bob", 2);
        Assert.Equal([(1L, "Ann"), (2, "Bob")], await Read(here, $"/board/around/{bob}?n=5"));
        await Bound(since);
        Assert.Equal([(1L, "Ann"), (2, "Bob")], await Read(there, "/board/top?n=100"));
    }

    [Fact]
    public async Task Bad_players_names_records_versions_sizes_and_floods_are_refused_with_their_status()
    {
        // With these limits a body of 2001 bytes is one too many, and a player's fifth submission
        // in a minute is refused.
        await using var server = await Server.Start(stores.Settings("SQLite"), "--Board:MaxRecordBytes", "2000", "--Board:SubmitsPerMinutePerPlayer", "4");
        var good = RecordedRun.Bytes(RecordedRun.Make());
        var other = RecordedRun.Bytes(RecordedRun.Make() with { GameVersion = "0.1-old" });
        // Each case spoils one part of an otherwise good submission, so the expected code names
        // that part. Every well-formed id is new, which keeps the limit per player out of these
        // cases.
        var cases = new (string Id, string Secret, string Name, byte[] Body, HttpStatusCode Status, string Code)[]
        {
            ("not-an-id", NewSecret(), "Ann", good, HttpStatusCode.Unauthorized, "bad-player"),
            (NewId(), "short", "Ann", good, HttpStatusCode.Unauthorized, "bad-player"),
            (NewId(), NewSecret(), "", good, HttpStatusCode.BadRequest, "bad-name"),
            (NewId(), NewSecret(), "a name far too long", good, HttpStatusCode.BadRequest, "bad-name"),
            (NewId(), NewSecret(), "<b>", good, HttpStatusCode.BadRequest, "bad-name"),
            (NewId(), NewSecret(), "Ann", new byte[2001], HttpStatusCode.RequestEntityTooLarge, "too-large"),
            (NewId(), NewSecret(), "Ann", [1, 2, 3], HttpStatusCode.UnprocessableEntity, "bad-record"),
            (NewId(), NewSecret(), "Ann", other, HttpStatusCode.UnprocessableEntity, "unknown-version"),
        };
        foreach (var c in cases)
        {
            using var response = await Submit(server.Client, c.Id, c.Secret, c.Name, c.Body);
            Assert.Equal((c.Status, c.Code), (response.StatusCode, await Code(response)));
        }

        var (id, secret) = (NewId(), NewSecret());
        var statuses = new List<HttpStatusCode>();
        // One player sends five runs with an unreadable one-byte record. The first four are
        // refused for the record and the fifth for the rate, so refused runs count against the
        // allowance too.
        for (var i = 0; i < 5; i++)
        {
            using var response = await Submit(server.Client, id, secret, "Ann", [1]);
            statuses.Add(response.StatusCode);
        }
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.UnprocessableEntity, 4).Append(HttpStatusCode.TooManyRequests), statuses);
        // The id in the path is checked for its form, so a malformed one is a bad request and not
        // an empty list.
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Client.GetAsync("/board/around/nobody")).StatusCode);
    }

    [Fact]
    public async Task An_address_that_floods_the_server_is_refused_whatever_it_asks_for_while_other_addresses_are_served()
    {
        await using var server = await Server.Start(stores.Settings("SQLite"), "--Board:RequestsPerMinutePerAddress", "5");
        // Seven requests over different paths against an allowance of five: the mix shows that
        // board reads and the time reply draw on one count. The empty id list is a valid request
        // and is answered with 200.
        var paths = new[] { "/board/top", "/board/players?ids=", TimeServerApp.ServerTimePath, "/board/top", "/board/top", "/board/top", TimeServerApp.ServerTimePath };
        var statuses = new List<HttpStatusCode>();
        foreach (var path in paths)
        {
            using var response = await server.Client.GetAsync(path);
            statuses.Add(response.StatusCode);
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                Assert.Equal("too-many", await Code(response));
                // A refusal tells the client to wait 60 seconds.
                Assert.Equal("60", response.Headers.GetValues("Retry-After").Single());
            }
        }
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.OK, 5).Concat(Enumerable.Repeat(HttpStatusCode.TooManyRequests, 2)), statuses);
        // A good run from a new player is refused as well, because the reads have used up this
        // address's allowance.
        using var submit = await Submit(server.Client, NewId(), NewSecret(), "Ann", RecordedRun.Bytes(RecordedRun.Make()));
        Assert.Equal(HttpStatusCode.TooManyRequests, submit.StatusCode);

        // Another address of this machine has its own allowance.
        using var elsewhere = new HttpClient(new SocketsHttpHandler { ConnectCallback = FromSecondLoopbackAddress }) { BaseAddress = server.Client.BaseAddress };
        Assert.Equal(HttpStatusCode.OK, (await elsewhere.GetAsync("/board/top")).StatusCode);
    }

    private static async ValueTask<Stream> FromSecondLoopbackAddress(SocketsHttpConnectionContext context, CancellationToken token)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            // Binding before connecting fixes the source address; port 0 lets the system pick a
            // free port.
            socket.Bind(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 0));
            await socket.ConnectAsync(context.DnsEndPoint, token);
            // From here the stream owns the socket, and closing the stream closes it.
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            // No stream owns the socket if binding or connecting fails, so it is released here
            // before the same exception goes on to the caller.
            socket.Dispose();
            throw;
        }
    }
}
