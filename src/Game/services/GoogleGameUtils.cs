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

    private static GameEngine? s_engine;
    private static IGameServicesClient? s_client;

    // The client becomes the platform the game talks to when the first sign-in starts.
    private static IGameServicesClient? s_platform;

    /// <summary>Makes <paramref name="client"/> the game-services client of this process; the engine's log receives the wrapper's messages.</summary>
    public static void Attach(GameEngine engine, IGameServicesClient client)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(client);
        s_engine = engine;
        s_client = client;
        s_platform = null;
    }

    /// <summary>Puts every field back to its class default and forgets the client, as at the first use in a fresh process.</summary>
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
        s_engine = null;
        s_client = null;
        s_platform = null;
    }

    public static bool Authenticated => s_platform?.IsSignedIn == true;

    private static ILogger? Log => s_engine?.Log;

    public static void Authenticate()
    {
        if (Authenticated || mAuthenticating)
        {
            // Flags the caller has just set are served by the sign-in already under way.
            Log?.LogWarning("Ignoring repeated call to Authenticate().");
            return;
        }
        if (s_client is null)
        {
            Log?.LogWarning("No game-services client is attached: sign-in skipped.");
            return;
        }
        s_client.DebugLogging = true;
        s_client.Initialize(new GameServicesConfiguration(EnableSavedGames: true));
        s_platform = s_client;
        mAuthenticating = true;
        s_platform.SignIn(OnSignedIn);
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
        if (requestRank)
        {
            requestRank = false;
            DoLeaderboardUI();
        }
    }

    /// <summary>Reports <paramref name="score"/> to the game's leaderboard; a post that fails leaves <see cref="requestRank"/> set.</summary>
    public static void DoPostScore(int score)
    {
        if (s_platform is null)
        {
            Log?.LogWarning("The game services are not started: the score {Score} was not posted.", score);
            return;
        }
        s_platform.ReportScore(score, GPGSIds.leaderboard_tumble_crate_rank, OnScorePosted);
    }

    private static void OnScorePosted(bool success)
    {
        if (!success || !requestRank) return;
        requestRank = false;
        DoLeaderboardUI();
    }

    public static void DoLeaderboardUI() => s_platform?.ShowLeaderboardUI(GPGSIds.leaderboard_tumble_crate_rank);
}
