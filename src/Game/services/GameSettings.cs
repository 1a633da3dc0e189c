/// <summary>
/// Deployment settings (addresses, ids, links), filled by the host from its configuration before the first
/// scene loads. Empty means "not configured": the feature that needs it stays quiet and logs why.
/// </summary>
public static class GameSettings
{
    /// <summary>Base address of the time server, e.g. "http://127.0.0.1:5080".</summary>
    public static string TimeServerBaseUrl { get; set; } = "";

    /// <summary>How long the day request may take, reply included, before it is given up.</summary>
    public static TimeSpan TimeServerTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The store page the rating buttons and the share link open.</summary>
    public static string StorePageUrl { get; set; } = "";

    /// <summary>Picture link of the share post.</summary>
    public static string SharePictureUrl { get; set; } = "";

    /// <summary>Application id of the social network client.</summary>
    public static string SocialAppId { get; set; } = "";

    /// <summary>Folder for the game's own files (leaderboard, analytics); the user's data folder when empty.</summary>
    public static string DataFolder { get; set; } = "";
}
