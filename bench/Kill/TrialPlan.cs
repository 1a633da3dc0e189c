using System.Globalization;
using System.Text;
using TumbleCrate.Runs;
using TumbleCrate.Standins;

namespace TumbleCrate.Bench.Kill;

/// <summary>How a trial's game is ended.</summary>
internal enum KillMode
{
    /// <summary>SIGKILL microseconds to milliseconds after the game begins a write, as seen in the data folder.</summary>
    AtWrite,

    /// <summary>SIGKILL at a moment drawn at random.</summary>
    AtRandom,

    /// <summary>SIGTERM, which makes the game save and quit, and SIGKILL as that save begins.</summary>
    DuringQuit,
}

/// <summary>
/// What one trial does: the game's own command line and input script, which of the game's save points it passes
/// (shop purchases and choices, a coin video, the first sign-in and its leaderboard post, the social login, runs
/// with their revives, results and run records, the day rollover at start-up, the window and the progress saved on
/// quit), the state its data folder is put in before the launch, and when the game is killed. Drawn from the trial's
/// own seeded random source.
/// </summary>
/// <param name="Aim">The file whose next write a kill at a write waits for; null for whichever write comes first.</param>
/// <param name="ScoreOwed">The folder is left as by a kill after a new best was marked pending and before its post: the next start posts it.</param>
/// <param name="NoRunsKept">The folder holds no run records yet, so the next run's results keep a best run.</param>
internal sealed record TrialPlan(int Trial, int Seed, string Script, bool Autoplay, bool RememberWindow, bool NewDay, bool FreshPlayer,
    bool ScoreOwed, bool NoRunsKept, KillMode Mode, string? Aim, TimeSpan KillAfter, TimeSpan KillDelay, string Doings)
{
    // Where the menus' buttons stand, in the game's logical pixels from the bottom left (540 x 960).
    private const string Shop = "335 98", Ranking = "465 100", Challenge = "205 100", Start = "270 218";
    private const string ShopRight = "420 508", ShopBuy = "270 432", ShopVideo = "270 288", ShopClose = "482 817", RewardOk = "270 368";
    private const string LeaderboardClose = "270 114", LogIn = "375 369", RequestCancel = "165 403";

    /// <summary>The menu's buttons take presses once the logos have faded.</summary>
    private const int MenuReady = 140;

    // The writes that come seldom by chance (the leaderboard's after a sign-in, the run records after a run's results)
    // are aimed at in a share of the kills at a write, so that every kind of file is caught in the middle of its write.
    private static readonly string[] Aims = [LocalGameServices.DatabaseFileName, RunFiles.LastRun, RunFiles.BestRun];

    public static TrialPlan Draw(int trial, int campaignSeed)
    {
        // The same plans for the same campaign seed in every process (HashCode's mixing changes from one to the next).
        var seed = (int)(((uint)campaignSeed * 2_654_435_761u) ^ (uint)trial) & int.MaxValue;
        var random = new Random(seed);
        var roll = random.Next(100);
        var mode = roll < 55 ? KillMode.AtWrite : roll < 85 ? KillMode.AtRandom : KillMode.DuringQuit;
        // Two kills at a write in three are aimed; an aimed trial is scripted, to reach its file's write soon.
        var aim = mode == KillMode.AtWrite && random.Next(3) > 0 ? Aims[random.Next(Aims.Length)] : null;
        var autoplay = aim is null && random.Next(100) < 25;
        var doings = new List<string>();
        var script = new StringBuilder();
        if (autoplay) doings.Add("runs");
        else
        {
            // The menus' save points in an order of their own each time, so that a kill early in the script
            // does not always spare the same ones. An aimed kill goes straight to what its file's write needs.
            var frame = MenuReady;
            var blocks = new List<Func<Random, StringBuilder, int, int>> { BuyOrChoose, CoinVideo, SignIn, SocialLogin };
            var names = new List<string> { "shop", "coin video", "sign-in", "social login" };
            if (aim is not null)
            {
                blocks = aim == LocalGameServices.DatabaseFileName ? [SignIn] : [];
                names = aim == LocalGameServices.DatabaseFileName ? ["sign-in"] : [];
            }
            for (var n = blocks.Count; n > 0; n--)
            {
                var pick = random.Next(n);
                frame = blocks[pick](random, script, frame);
                doings.Add(names[pick]);
                blocks.RemoveAt(pick);
                names.RemoveAt(pick);
            }
            RunToResults(script, frame);
            doings.Add("run to its results");
        }
        var rememberWindow = random.Next(100) < 50;
        var newDay = random.Next(100) < 20;
        // A player new to the shop, the leaderboard and the social network now and then, whose first visits save.
        var fresh = random.Next(100) < 30;
        // An aim at the leaderboard needs a post: the first sign-in of a new player, or the post a kill left owed.
        var owed = aim == LocalGameServices.DatabaseFileName && !fresh;
        var noRuns = aim == RunFiles.BestRun;
        if (rememberWindow) doings.Add("window");
        if (newDay) doings.Add("new day");
        if (fresh) doings.Add("first launch");
        if (owed) doings.Add("score owed");
        if (noRuns) doings.Add("no runs kept");
        if (aim is not null) doings.Add("aimed at " + aim);
        return new TrialPlan(trial, seed, script.ToString(), autoplay, rememberWindow, newDay, fresh, owed, noRuns, mode, aim,
            // The menus' saves come within seconds of the start; a run's at its first death, later. An aimed kill waits
            // from the launch for its file's write.
            KillAfter: aim is not null ? TimeSpan.Zero : TimeSpan.FromMilliseconds(autoplay ? random.Next(3000, 20000) : random.Next(0, 5000)),
            KillDelay: TimeSpan.FromTicks(random.Next(0, (int)TimeSpan.TicksPerMillisecond * 3)),
            string.Join(", ", doings));
    }

    /// <summary>The game's command line for this trial on <paramref name="dataFolder"/>.</summary>
    public List<string> Arguments(string dataFolder, string scriptFile)
    {
        var args = new List<string> { "--scene", "GameScene", "--fixed-step", "--max-fps", "0", "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dataFolder };
        // The smallest window draws fastest; without --windowed the window's place is read and saved on quit.
        if (!RememberWindow) args.AddRange(["--windowed", "135x240"]);
        if (Autoplay) args.AddRange(["--autoplay", "1"]);
        if (Script.Length > 0) args.AddRange(["--input", scriptFile]);
        return args;
    }

    // Into the shop, one to three roles to the right, and its button: a purchase when the role is not owned, a choice
    // when it is (saved with the next save point).
    private static int BuyOrChoose(Random random, StringBuilder script, int frame)
    {
        Line(script, frame, "tap", Shop);
        frame += 50;
        for (var i = random.Next(1, 4); i > 0; i--, frame += 30) Line(script, frame, "tap", ShopRight);
        Line(script, frame, "tap", ShopBuy);
        Line(script, frame + 50, "tap", ShopClose);
        return frame + 90;
    }

    // The shop's "+300 FREE": a one-second video (RewardedVideo:Seconds) that pays its coins and saves.
    private static int CoinVideo(Random random, StringBuilder script, int frame)
    {
        Line(script, frame, "tap", Shop);
        Line(script, frame + 50, "tap", ShopVideo);
        Line(script, frame + 150, "tap", RewardOk);
        Line(script, frame + 190, "tap", ShopClose);
        return frame + 230;
    }

    // The leaderboard button: the first time a sign-in ("useGameplay"), the best score marked pending and posted.
    private static int SignIn(Random random, StringBuilder script, int frame)
    {
        Line(script, frame, "tap", Ranking);
        // The leaderboard opens when the post has landed, later on a busy machine: a second press of Close is harmless.
        Line(script, frame + 150, "tap", LeaderboardClose);
        Line(script, frame + 250, "tap", LeaderboardClose);
        return frame + 280;
    }

    // The challenge button: the first time the social login, whose session is saved, then the request dialog.
    private static int SocialLogin(Random random, StringBuilder script, int frame)
    {
        Line(script, frame, "tap", Challenge);
        Line(script, frame + 60, "tap", LogIn);
        Line(script, frame + 130, "tap", RequestCancel);
        return frame + 170;
    }

    // A run to end it, which the cube rolls straight ahead to its first fall, and its revive offer closed (by keys,
    // which steer nothing in the run: the first gives the offer's default button the focus, two more reach its close
    // button, above), so that the results show, save and keep the run's records.
    private static void RunToResults(StringBuilder script, int frame)
    {
        Line(script, frame, "tap", Start);
        Line(script, frame + 20, "tap", "270 540");
        for (var at = frame + 60; at < frame + 1660; at += 40)
        {
            for (var up = 0; up < 3; up++) Line(script, at + 2 * up, "key", "Up");
            Line(script, at + 6, "key", "Enter");
        }
    }

    private static void Line(StringBuilder script, int frame, string action, string args) =>
        script.Append(CultureInfo.InvariantCulture, $"{frame} {action} {args}\n");
}
