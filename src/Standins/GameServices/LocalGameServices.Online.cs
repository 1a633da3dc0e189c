using Microsoft.Extensions.Logging;
using TumbleCrate.Engine.Storage;
using TumbleCrate.Runs;

namespace TumbleCrate.Standins;

/// <summary>
/// The leaderboard on the game server. A best score goes up as the record of the run that made it (the best run
/// kept in the data folder); the score waiting to go up is the one the game marks as pending
/// (<see cref="PendingScorePost"/>), so a post that cannot reach the server stays queued across launches and is
/// sent again a little later, and a post the server refuses leaves the queue with its reason in the log.
/// </summary>
public sealed partial class LocalGameServices
{
    /// <summary>The record of a watched run, fetched from the server and played by <see cref="WatchReplay"/>.</summary>
    public const string WatchedRunFileName = "watched-run.tcrun";

    private static readonly TimeSpan LongestRetryDelay = TimeSpan.FromMinutes(5);

    private readonly GameServerBoard? online;
    private readonly StorageQueue network;
    private bool retryScheduled;
    private TimeSpan retryDelay;
    private bool waitingForRun;
    private RunRecorder? watchedRecorder;

    /// <summary>Plays the run record in the file named, beside the game; unset, a watched run is only fetched.</summary>
    public Action<string>? WatchReplay { get; set; }

    /// <summary>How long after a post that found no server it is sent again; doubled at each further miss, up to five minutes.</summary>
    public TimeSpan FirstRetryDelay { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>The game server's player id this client posts as; null when the board is local.</summary>
    public string? ServerPlayerId => online?.Player.Id;

    internal GameServerBoard? Online => online;

    /// <summary>The game server named by the settings, with this machine's player; null (the local board) when none is named or it cannot be used.</summary>
    private static GameServerBoard? OnlineBoard(GameSettings settings, ILogger log)
    {
        var address = settings.GameServerBaseUrl.Trim();
        if (address.Length == 0) return null;
        if (!Uri.TryCreate(address.EndsWith('/') ? address : address + "/", UriKind.Absolute, out var url) || url.Scheme is not ("http" or "https"))
        {
            log.LogError("The setting GameServer:BaseUrl is '{Address}': expected an http or https address. The leaderboard stays on this machine.", address);
            return null;
        }
        foreach (var bad in settings.GameServerFriends.Where(f => !GameServerBoard.IsPlayerId(f)))
            log.LogWarning("The friend '{Friend}' in GameServer:Friends is not a player id (32 hex digits) and is left out.", bad);
        ServerPlayer player;
        try
        {
            player = ServerPlayer.LoadOrCreate(settings.DataFile(ServerPlayer.FileName), log);
        }
        catch (IOException e)
        {
            log.LogError("The game-server player cannot be kept in {Folder} ({Reason}); the leaderboard stays on this machine.", settings.DataFolderOrDefault, e.Message);
            return null;
        }
        log.LogInformation("The leaderboard is on the game server {Server}, as player {Id}", url, player.Id);
        return new GameServerBoard(url, settings.GameServerTimeout, player, settings.GameServerFriends.Where(GameServerBoard.IsPlayerId).ToArray(), log);
    }

    private void PostOnline(GameServerBoard board, int score, LocalPlayer me, Action<bool> completion)
    {
        // A player without a score yet has nothing to put on the board; the board itself may still open.
        if (score <= 0)
        {
            Answer(completion, true);
            return;
        }
        var bestRun = engine.Outside().Settings.DataFile(RunFiles.BestRun);
        // A best is posted when the run dies, before its results show and its record is kept.
        var playing = engine.Outside().Runs is { Recording: true };
        network.Run(() =>
        {
            var best = RunFiles.Read(bestRun);
            if (best is null || best.Result.Score < score)
            {
                if (playing) return new PostAnswer(PostOutcome.WaitsForRun, "");
                if (best is null) return new PostAnswer(PostOutcome.Refused, "no run of it was recorded");
            }
            return board.Post(RunRecordCodec.Write(best!), me.Name);
        }, answer => Posted(score, answer, completion));
    }

    private void Posted(int score, PostAnswer answer, Action<bool> completion)
    {
        switch (answer.Outcome)
        {
            case PostOutcome.Accepted:
                retryDelay = TimeSpan.Zero;
                if (answer.PostedScore < score)
                    log.LogWarning("The best recorded run scores {Posted}, not {Score}: {Posted} went to the game server instead.", answer.PostedScore, score, answer.PostedScore);
                log.LogInformation("The run scoring {Score} is on the game server's board, at rank {Rank}.", answer.PostedScore, answer.Rank);
                completion(true);
                return;
            case PostOutcome.Refused:
                log.LogWarning("The score {Score} was refused by the game server and leaves the queue: {Reason}", score, answer.Detail);
                PendingScorePost.Refused(score);
                break;
            case PostOutcome.WaitsForRun:
                Trace("the score {Score} goes up with its record when the run's results show", score);
                WaitForRun();
                break;
            default:
                log.LogWarning("The score {Score} stays queued for the game server ({Reason}); it is sent again in {Seconds:F0} s.", score, answer.Detail, NextRetry().TotalSeconds);
                break;
        }
        completion(false);
    }

    private TimeSpan NextRetry()
    {
        retryDelay = retryDelay == TimeSpan.Zero ? FirstRetryDelay : TimeSpan.FromTicks(Math.Min(retryDelay.Ticks * 2, LongestRetryDelay.Ticks));
        if (retryScheduled) return retryDelay;
        retryScheduled = true;
        var main = engine.MainThread;
        _ = Task.Delay(retryDelay).ContinueWith(_ => main.Post(() =>
        {
            retryScheduled = false;
            GoogleGameUtils.SendPendingScore();
        }), TaskScheduler.Default);
        return retryDelay;
    }

    private void WaitForRun()
    {
        waitingForRun = true;
        if (engine.Outside().Runs is not { } runs || ReferenceEquals(runs, watchedRecorder)) return;
        watchedRecorder = runs;
        runs.Finished += _ =>
        {
            if (!waitingForRun) return;
            waitingForRun = false;
            // The next step: the host keeps the finished run's record as it is handed over.
            engine.MainThread.Post(GoogleGameUtils.SendPendingScore);
        };
    }

    private static LoadedScores LoadOnline(GameServerBoard board, ScoreQuery query)
    {
        var own = board.Around(0);
        var rows = query.Collection == ScoreCollection.Social ? board.Among([board.Player.Id, .. board.Friends])
            : query.Start == ScoreStart.PlayerCentered && own is [_, ..] ? board.Around(query.RowCount / 2)
            : board.Top(query.RowCount);
        if (own is null || rows is null) return LoadedScores.Failed;
        return new LoadedScores(true, rows.Take(query.RowCount).Select(r => r.ToScore()).ToArray(), own.FirstOrDefault(r => r.PlayerId == board.Player.Id)?.ToScore());
    }

    private void ShowStandings(BoardStandings? standings, LocalPlayer me)
    {
        if (standings is null)
        {
            ShowBoard(me.Name, Array.Empty<ScreenRow>(), "The game server's board could not be loaded.");
            return;
        }
        var id = online!.Player.Id;
        var rows = new List<ScreenRow>(ServicesScreen.Slots);
        foreach (var entry in standings.Top) rows.Add(Line(entry, entry.PlayerId == id));
        if (standings.Own is { } mine && !standings.Top.Any(e => e.PlayerId == id))
        {
            rows.Add(new ScreenRow("", "...", "", false));
            rows.Add(Line(mine, true));
        }
        var friends = standings.Friends.Where(f => f.PlayerId != id).ToArray();
        if (friends.Length > 0)
        {
            rows.Add(new ScreenRow("", "Friends", "", false));
            foreach (var friend in friends) rows.Add(Line(friend, false));
        }
        var line = standings.Own is { } best ? $"{me.Name}: rank {best.Rank}, best {best.Formatted}" : $"{me.Name}: no score on the board yet";
        ShowBoard(line, rows, "No scores on the board yet.");
    }

    private ScreenRow Line(BoardEntry entry, bool own) =>
        new(entry.Rank.ToString(System.Globalization.CultureInfo.InvariantCulture), entry.Name ?? "", entry.Formatted, own, () => Watch(entry.RunId));

    /// <summary>Fetches the record of run <paramref name="runId"/> from the server and plays it through <see cref="WatchReplay"/>.</summary>
    private void Watch(long runId)
    {
        if (online is not { } board) return;
        var file = engine.Outside().Settings.DataFile(WatchedRunFileName);
        network.Run(() =>
        {
            if (board.Record(runId) is not { } bytes) return null;
            try
            {
                RunRecordCodec.Read(bytes);
                DurableFile.Write(file, bytes);
                return file;
            }
            catch (RunRecordFormatException e)
            {
                log.LogWarning("The game server's record of run {Run} is not a run record: {Reason}", runId, e.Message);
            }
            catch (IOException e)
            {
                log.LogWarning("The record of run {Run} could not be kept in {File}: {Reason}", runId, file, e.Message);
            }
            return null;
        }, path =>
        {
            if (path is null) androidMethd.showMobileToast("That run could not be loaded.");
            else if (WatchReplay is { } play) play(path);
            else log.LogWarning("No replay player is attached: the run {Run} was fetched to {File} only.", runId, path);
        });
    }
}
