/*
 * Keeps runs of chosen scores one after another in a temporary folder and reads back the scores of
 * the last and the best run. Each Keep replaces the last run, and replaces the best only when it
 * is beaten. The test changes and deletes the best file between calls to show that the score to
 * beat follows the file.
 */
using TumbleCrate.Game.Tests.Harness;
using TumbleCrate.Runs;

namespace TumbleCrate.Game.Tests.Runs;

public sealed class RunFilesTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly GameHarness game = new();

    public void Dispose()
    {
        game.Dispose();
        folder.Dispose();
    }

    private static RunRecord Run(int score) => new()
    {
        GameVersion = RunRecord.CurrentGameVersion,
        Map = "maps/map1",
        Role = 0,
        GoldAtStart = 0,
        ChaserSpeed = 1f,
        RandomAtMap = default,
        RandomAfterStart = default,
        MapWithScene = false,
        VideoAvailable = true,
        VideoFailsToShow = false,
        VideoSeconds = 5f,
        Result = new RunOutcome(score, 0, DeathCause.Chaser, 0, 0, 600, 0),
        Events = [],
    };

    /// <summary>
    /// A null from Read passes through as a null score, so a missing record fails the comparison
    /// instead of throwing.
    /// </summary>
    private int? Kept(string name) => RunFiles.Read(folder.File(name))?.Result.Score;

    private void Keep(int score) => RunFiles.Keep(folder.Path, Run(score), game.Engine.Log);

    [Fact]
    public void The_best_run_gives_way_only_to_a_better_one_even_after_another_hand_changed_or_removed_its_file()
    {
        Keep(10);
        Keep(5);
        Assert.Equal((5, 10), (Kept(RunFiles.LastRun), Kept(RunFiles.BestRun)));

        // A best of 50 put there later by another hand (an older build, a copy from a backup).
        var best = folder.File(RunFiles.BestRun);
        File.WriteAllBytes(best, RunRecordCodec.Write(Run(50)));
        // A stamp one minute ahead differs from the one the earlier Keep left, even if both writes
        // fall within one clock tick.
        File.SetLastWriteTimeUtc(best, DateTime.UtcNow.AddMinutes(1));
        Keep(20);
        Assert.Equal((20, 50), (Kept(RunFiles.LastRun), Kept(RunFiles.BestRun)));

        File.Delete(best);
        // With the file gone, 7 becomes the best although 10 and 50 were kept before.
        Keep(7);
        Assert.Equal((7, 7), (Kept(RunFiles.LastRun), Kept(RunFiles.BestRun)));
        Keep(60);
        Assert.Equal(60, Kept(RunFiles.BestRun));
    }
}
