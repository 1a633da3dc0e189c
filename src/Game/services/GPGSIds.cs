/// <summary>Identifiers issued by the game-services console; deployment settings, not constants.</summary>
public static class GPGSIds
{
    public static string leaderboard_tumble_crate_rank => RunningGame.Settings.LeaderboardId;
}
