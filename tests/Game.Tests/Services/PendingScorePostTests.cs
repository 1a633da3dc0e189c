using TumbleCrate.Engine.Storage;
using TumbleCrate.Game.Tests.Harness;

namespace TumbleCrate.Game.Tests.Services;

/// <summary>A best score on its way to the leaderboard survives the process ending before the post lands.</summary>
public sealed class PendingScorePostTests : IDisposable
{
    private const string Board = "CgkI-tumble-rank";

    // What reached the disk at each save: whether a post was marked and whether the player counts as signed in before.
    private sealed class SavesOnRecord : MemoryPreferenceStore
    {
        public List<(bool Marked, int UseGameplay)> Saved { get; } = new();

        protected override void Persist() => Saved.Add((HasKey(PendingScorePost.Key), GetInt("useGameplay")));
    }

    private readonly SavesOnRecord store = new();
    private GameHarness game;
    private FakeGameServicesClient client = new();

    public PendingScorePostTests()
    {
        game = new GameHarness(preferences: store);
        Launch();
    }

    public void Dispose() => game.Dispose();

    // A launch of the program on the same saved preferences: the wrapper and its client fresh, the best score loaded.
    private void Launch()
    {
        var best = Global.MaxScore;
        game.Dispose();
        game = new GameHarness(preferences: store);
        Global.MaxScore = best;
        game.Settings.LeaderboardId = Board;
        client = new FakeGameServicesClient();
        GoogleGameUtils.Attach(game.Engine, client);
    }

    private IEnumerable<string> Posts => client.Requests.Where(r => r.StartsWith("ReportScore", StringComparison.Ordinal));

    [Fact]
    public void A_kill_after_the_first_sign_in_leaves_the_post_marked_and_the_next_sign_in_sends_it_until_it_lands()
    {
        Global.MaxScore = 120;
        GoogleGameUtils.upscore = Global.MaxScore;
        GoogleGameUtils.requestLoadScore = true;
        GoogleGameUtils.Authenticate();
        client.CompleteSignIn(true);
        // Killed here: the post never answers.
        Assert.DoesNotContain(store.Saved, s => s is { UseGameplay: 1, Marked: false });

        Launch();
        GoogleGameUtils.Authenticate(); // the silent sign-in of a player who has signed in before
        client.CompleteSignIn(true);
        Assert.Equal([$"ReportScore 120 {Board}"], Posts);
        client.CompletePost(false);
        Assert.Equal(120, PendingScorePost.Score);

        Launch();
        GoogleGameUtils.Authenticate();
        client.CompleteSignIn(true);
        client.CompletePost(true);
        Assert.Null(PendingScorePost.Score);
        Assert.False(store.Saved[^1].Marked);

        Launch();
        GoogleGameUtils.Authenticate();
        client.CompleteSignIn(true);
        Assert.Empty(Posts);
    }

    [Fact]
    public void A_lower_score_landing_leaves_a_higher_one_marked()
    {
        GoogleGameUtils.Authenticate();
        client.CompleteSignIn(true);
        GoogleGameUtils.DoPostScore(50);
        GoogleGameUtils.DoPostScore(80);
        client.CompletePost(true);
        Assert.Equal(80, PendingScorePost.Score);
        client.CompletePost(true);
        Assert.Null(PendingScorePost.Score);
    }
}
