using TumbleCrate.Engine.Storage;

/// <summary>
/// Deployment settings (addresses, ids, links) of one running game, filled by the host from its configuration
/// before the first scene loads and held with the outside-service clients (<see cref="OutsideServices"/>).
/// Empty means "not configured": the feature that needs it stays quiet and logs why.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Base address of the time server, e.g. "http://127.0.0.1:5080".</summary>
    public string TimeServerBaseUrl { get; set; } = "";

    /// <summary>How long the day request may take, reply included, before it is given up.</summary>
    public TimeSpan TimeServerTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Base address of the game server whose board the game services post to and read, e.g. "http://127.0.0.1:5080"; empty keeps the board on this machine.</summary>
    public string GameServerBaseUrl { get; set; } = "";

    /// <summary>How long one request to the game server may take, reply included.</summary>
    public TimeSpan GameServerTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Player ids (as the game server knows them) of the friends whose bests the board shows.</summary>
    public IReadOnlyList<string> GameServerFriends { get; set; } = [];

    /// <summary>The store page the rating buttons and the share link open.</summary>
    public string StorePageUrl { get; set; } = "";

    /// <summary>Picture link of the share post.</summary>
    public string SharePictureUrl { get; set; } = "";

    /// <summary>Application id of the social network client.</summary>
    public string SocialAppId { get; set; } = "";

    /// <summary>How long a picture download may take, the whole answer included.</summary>
    public TimeSpan PictureDownloadTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>First name of the desktop social network's local player; empty leaves its login unavailable.</summary>
    public string SocialProfileName { get; set; } = "";

    /// <summary>Picture link (http or https) of the local player's social profile; empty for none.</summary>
    public string SocialProfilePictureUrl { get; set; } = "";

    /// <summary>First names of the local player's friends who play the game.</summary>
    public IReadOnlyList<string> SocialFriends { get; set; } = [];

    /// <summary>First names of the local player's friends who can be invited to the game.</summary>
    public IReadOnlyList<string> SocialInvitableFriends { get; set; } = [];

    /// <summary>Whether the desktop's rewarded videos have a video to show.</summary>
    public bool RewardedVideoAvailable { get; set; } = true;

    /// <summary>Makes every rewarded video fail to show, to try that path.</summary>
    public bool RewardedVideoFailsToShow { get; set; }

    /// <summary>How long a desktop rewarded video runs before it pays out.</summary>
    public TimeSpan RewardedVideoLength { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Folder for the game's own files (leaderboard, analytics); the user's data folder when empty.</summary>
    public string DataFolder { get; set; } = "";

    /// <summary>Id of the game's leaderboard on the game services.</summary>
    public string LeaderboardId { get; set; } = "";

    /// <summary>Name the local player signs in to the desktop game services with; the system user's name when empty.</summary>
    public string GameServicesPlayerName { get; set; } = "";

    /// <summary>Makes every sign-in to the desktop game services fail, for trying the signed-out paths.</summary>
    public bool GameServicesSignInFails { get; set; }

    /// <summary>The folder the game's own files go to: <see cref="DataFolder"/>, else the user's data folder.</summary>
    public string DataFolderOrDefault => string.IsNullOrWhiteSpace(DataFolder) ? FilePreferenceStore.DefaultFolder() : DataFolder;

    /// <summary>The path of <paramref name="fileName"/> in <see cref="DataFolderOrDefault"/>.</summary>
    public string DataFile(string fileName) => Path.Combine(DataFolderOrDefault, fileName);
}
