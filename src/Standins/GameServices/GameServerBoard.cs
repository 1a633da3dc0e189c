using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace TumbleCrate.Standins;

/// <summary>A player's best on the game server's board, with its place and the run that made it.</summary>
internal sealed record BoardEntry(long Rank, string PlayerId, string Name, int Score, long RunId)
{
    public string Formatted => Score.ToString("N0", CultureInfo.InvariantCulture);

    public LeaderboardScore ToScore() => new(PlayerId, Score, (int)Math.Min(Rank, int.MaxValue), Formatted);
}

/// <summary>What the board screen shows: the top, the player's own place (null without a best) and the friends' bests.</summary>
internal sealed record BoardStandings(IReadOnlyList<BoardEntry> Top, BoardEntry? Own, IReadOnlyList<BoardEntry> Friends);

internal enum PostOutcome
{
    /// <summary>The server replayed the run and put it on the board.</summary>
    Accepted,

    /// <summary>The server will not take the run, now or later.</summary>
    Refused,

    /// <summary>The server could not be reached or asked to come back later: the run stays queued.</summary>
    Unreachable,

    /// <summary>The run of the score is still being played: its record comes when its results show.</summary>
    WaitsForRun,
}

internal readonly record struct PostAnswer(PostOutcome Outcome, string Detail, int PostedScore = 0, long Rank = 0);

/// <summary>
/// The game server's board over HTTP: posting a run's record, the top, a player's place, the bests of a list of
/// players and a run's record. Calls block; the game services make them off the main thread, one at a time.
/// </summary>
internal sealed class GameServerBoard
{
    private const string PlayerIdHeader = "X-Player-Id";
    private const string PlayerSecretHeader = "X-Player-Secret";
    private const int MaxIdsPerRequest = 100;
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    // One client for the process; each request carries its own time limit.
    private static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly TimeSpan timeout;
    private readonly ILogger log;

    private sealed record Accepted(long RunId, int Score, long Rank, int Best);

    private sealed record Refusal(string Code, string Reason);

    public GameServerBoard(Uri baseUrl, TimeSpan timeout, ServerPlayer player, IReadOnlyList<string> friends, ILogger log)
    {
        BaseUrl = baseUrl;
        this.timeout = timeout;
        Player = player;
        Friends = friends;
        this.log = log;
    }

    public ServerPlayer Player { get; }

    public IReadOnlyList<string> Friends { get; }

    public Uri BaseUrl { get; }

    /// <summary>A player id as the server gives them: 32 lower-case hex digits.</summary>
    public static bool IsPlayerId(string id) => id.Length == 32 && id.All(char.IsAsciiHexDigitLower);

    /// <summary>
    /// The name the board shows: the letters, digits, spaces, '-' and '_' of <paramref name="name"/>, at most 16,
    /// not beginning or ending with a space; "Player" when nothing is left.
    /// </summary>
    public static string BoardName(string name)
    {
        var kept = new string(name.Where(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_').ToArray()).Trim();
        if (kept.Length > 16) kept = kept[..16].TrimEnd();
        return kept.Length == 0 ? LocalPlayer.DefaultName : kept;
    }

    public PostAnswer Post(byte[] record, string name)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, At("runs?name=" + Uri.EscapeDataString(BoardName(name)))) { Content = new ByteArrayContent(record) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        request.Headers.Add(PlayerIdHeader, Player.Id);
        request.Headers.Add(PlayerSecretHeader, Player.Secret);
        try
        {
            using var response = Send(request);
            if (response.StatusCode == HttpStatusCode.Created && Read<Accepted>(response) is { } accepted)
                return new PostAnswer(PostOutcome.Accepted, "", accepted.Score, accepted.Rank);
            var why = Read<Refusal>(response) is { Reason: { Length: > 0 } reason } ? reason : $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}";
            // A server that is busy or broken may take the run later; any other answer is the run's own fault.
            var later = response.StatusCode == HttpStatusCode.TooManyRequests || (int)response.StatusCode >= 500 || response.IsSuccessStatusCode;
            return new PostAnswer(later ? PostOutcome.Unreachable : PostOutcome.Refused, why);
        }
        catch (Exception e) when (IsNetworkFailure(e))
        {
            return new PostAnswer(PostOutcome.Unreachable, Reason(e));
        }
    }

    /// <summary>The board's top, the player's place and the friends' bests; null when the server cannot be read.</summary>
    public BoardStandings? Standings(int topCount)
    {
        var top = Top(topCount);
        var own = top is null ? null : Around(0);
        if (top is null || own is null) return null;
        var friends = Friends.Count == 0 ? [] : Among(Friends);
        return friends is null ? null : new BoardStandings(top, own.FirstOrDefault(e => e.PlayerId == Player.Id), friends);
    }

    public IReadOnlyList<BoardEntry>? Top(int count) => Get<BoardEntry[]>($"board/top?n={count}");

    /// <summary>The player's place with up to <paramref name="count"/> places either side; empty when the player has no best.</summary>
    public IReadOnlyList<BoardEntry>? Around(int count) => Get<BoardEntry[]>($"board/around/{Player.Id}?n={count}");

    /// <summary>The bests of the players named (ids the server could not know are left out), best first.</summary>
    public IReadOnlyList<BoardEntry>? Among(IEnumerable<string> ids)
    {
        var asked = ids.Where(IsPlayerId).Distinct().Take(MaxIdsPerRequest).ToArray();
        return asked.Length == 0 ? [] : Get<BoardEntry[]>("board/players?ids=" + string.Join(',', asked));
    }

    /// <summary>The record of run <paramref name="runId"/>, or null when the server does not give it.</summary>
    public byte[]? Record(long runId)
    {
        try
        {
            using var response = Send(new HttpRequestMessage(HttpMethod.Get, At($"runs/{runId}/record")));
            if (response.IsSuccessStatusCode)
            {
                using var body = new MemoryStream();
                response.Content.ReadAsStream().CopyTo(body);
                return body.ToArray();
            }
            log.LogWarning("The game server gives no record of run {Run}: HTTP {Status}", runId, (int)response.StatusCode);
        }
        catch (Exception e) when (IsNetworkFailure(e))
        {
            log.LogWarning("The record of run {Run} could not be fetched from the game server: {Reason}", runId, Reason(e));
        }
        return null;
    }

    private T? Get<T>(string path) where T : class
    {
        try
        {
            using var response = Send(new HttpRequestMessage(HttpMethod.Get, At(path)));
            if (response.IsSuccessStatusCode && Read<T>(response) is { } answer) return answer;
            log.LogWarning("The game server's board could not be read ({Path}): HTTP {Status}", path.Split('?')[0], (int)response.StatusCode);
        }
        catch (Exception e) when (IsNetworkFailure(e))
        {
            log.LogWarning("The game server's board could not be read: {Reason}", Reason(e));
        }
        return null;
    }

    private static T? Read<T>(HttpResponseMessage response) where T : class
    {
        try
        {
            using var body = response.Content.ReadAsStream();
            return JsonSerializer.Deserialize<T>(body, Json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private Uri At(string path) => new(BaseUrl, path);

    // The answer is read whole before the time is up: a server that stalls mid-reply is given up too.
    private HttpResponseMessage Send(HttpRequestMessage request)
    {
        using var limit = new CancellationTokenSource(timeout);
        return Http.Send(request, HttpCompletionOption.ResponseContentRead, limit.Token);
    }

    private static bool IsNetworkFailure(Exception e) => e is HttpRequestException or OperationCanceledException or IOException;

    private string Reason(Exception e) => e is OperationCanceledException
        ? $"no answer from {BaseUrl} within {timeout.TotalSeconds:F0} s"
        : $"{BaseUrl}: {e.Message}";
}
