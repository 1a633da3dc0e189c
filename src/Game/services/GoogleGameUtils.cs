using Microsoft.Extensions.Logging;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Content;
using TumbleCrate.Engine.Rendering;

/// <summary>
/// The game's wrapper around the game-services client: one guarded sign-in, leaderboard requests remembered
/// while signed out and served by the sign-in, score posts and the leaderboard screen. Class-level state only;
/// every call and completion runs on the main thread.
/// </summary>
public static partial class GoogleGameUtils
{
    /// <summary>One leaderboard row: player id, display name, avatar, score, rank and the score as shown.</summary>
    public readonly record struct RankData(string mId, string mName, Picture? img, long score, int rank, string mDes);

    public static bool mAuthenticating;
    public static bool mSaving;
    public static PixelImage? mScreenImage;
    public static string autoFileName = "autoSaveFile";
    public static bool requestAchivement;
    public static bool requestRank;
    public static bool requestLoadScore;
    public static int upscore;

    /// <summary>Makes <paramref name="client"/> the game-services client of <paramref name="engine"/>'s game; the engine's log receives the wrapper's messages.</summary>
    public static void Attach(GameEngine engine, IGameServicesClient client)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(client);
        engine.Outside().GameServices = client;
    }

    // The running game's client, and the same client once a sign-in has started it: the platform the game talks to.
    private static IGameServicesClient? Client => RunningGame.Services?.GameServices;

    private static IGameServicesClient? Platform => RunningGame.Services is { GameServicesStarted: true } s ? s.GameServices : null;

    /// <summary>Puts every field back to its class default, as at the first use in a fresh process.</summary>
    public static void ResetToClassDefaults()
    {
        mAuthenticating = false;
        mSaving = false;
        mScreenImage = null;
        autoFileName = "autoSaveFile";
        requestAchivement = false;
        requestRank = false;
        requestLoadScore = false;
        upscore = 0;
    }

    public static bool Authenticated => Platform?.IsSignedIn == true;

    private static ILogger? Log => RunningGame.Engine?.Log;

    public static void Authenticate()
    {
        if (Authenticated || mAuthenticating)
        {
            // Flags the caller has just set are served by the sign-in already under way.
            Log?.LogWarning("Ignoring repeated call to Authenticate().");
            return;
        }
        if (Client is not { } client)
        {
            Log?.LogWarning("No game-services client is attached: sign-in skipped.");
            return;
        }
        client.DebugLogging = true;
        client.Initialize(new GameServicesConfiguration(EnableSavedGames: true));
        RunningGame.Services!.GameServicesStarted = true;
        mAuthenticating = true;
        client.SignIn(OnSignedIn);
    }

    private static void OnSignedIn(bool success)
    {
        mAuthenticating = false;
        if (!success)
        {
            Log?.LogWarning("Sign-in to the game services failed.");
            return;
        }
        Log?.LogInformation("Login successful!");
        // Marked before "useGameplay" is saved: a kill in between must not leave a signed-in player whose score never posts.
        if (requestLoadScore) PendingScorePost.Mark(upscore);
        if (Global.m_store.GetInt("useGameplay", 0) == 0)
        {
            Global.m_store.SetInt("useGameplay", 1);
            Global.saveStore();
        }
        if (requestAchivement)
        {
            requestAchivement = false;
            flushAchivement();
            showAchimentUI();
        }
        if (requestLoadScore)
        {
            // The leaderboard screen, if asked for, follows from the post's success.
            requestLoadScore = false;
            DoPostScore(upscore);
            return;
        }
        if (PendingScorePost.Score is { } pending)
        {
            DoPostScore(pending);
            return;
        }
        if (requestRank)
        {
            requestRank = false;
            DoLeaderboardUI();
        }
    }

    /// <summary>
    /// Reports <paramref name="score"/> to the game's leaderboard, marked as pending until it lands; a post that fails
    /// stays marked for the next sign-in and leaves <see cref="requestRank"/> set.
    /// </summary>
    public static void DoPostScore(int score)
    {
        PendingScorePost.Mark(score);
        if (Platform is not { } platform)
        {
            Log?.LogWarning("The game services are not started: the score {Score} was not posted.", score);
            return;
        }
        platform.ReportScore(score, GPGSIds.leaderboard_tumble_crate_rank, success => OnScorePosted(score, success));
    }

    private static void OnScorePosted(int score, bool success)
    {
        if (success) PendingScorePost.Landed(score);
        if (!success || !requestRank) return;
        requestRank = false;
        DoLeaderboardUI();
    }

    /// <summary>The leaderboard lost its scores (a damaged store started again): the best score goes up again, now or at the next sign-in.</summary>
    public static void RepostBestScore()
    {
        if (Global.MaxScore <= 0) return;
        if (Authenticated) DoPostScore(Global.MaxScore);
        else PendingScorePost.Mark(Global.MaxScore);
    }

    /// <summary>Sends the score still marked as pending, when signed in: the client calls it once the leaderboard can take it.</summary>
    public static void SendPendingScore()
    {
        if (Authenticated && PendingScorePost.Score is { } pending) DoPostScore(pending);
    }

    public static void DoLeaderboardUI() => Platform?.ShowLeaderboardUI(GPGSIds.leaderboard_tumble_crate_rank);
}
