/*
 * Reads and writes one player's achievement and saved-game rows. Each public method hands its SQL
 * to Use, which opens the connection, runs the work in one transaction and commits once the work
 * returns; a failure gives the method's own answer, false or null. Use may run the work a second
 * time on a new file when the first is damaged, so the work keeps its results in locals made
 * inside it.
 */
using Microsoft.Data.Sqlite;

namespace TumbleCrate.Standins;

/// <summary>A player's achievement: the steps added up and the best progress reported (100 unlocks it).</summary>
internal sealed record AchievementRow(string Id, long Steps, double Progress);

internal sealed partial class GameServicesStore
{
    /// <summary>
    /// Adds steps to the stored count: in the update, steps is the row's old value and
    /// excluded.steps the new one, so 3 stored and 2 sent give 5. Progress is left alone, and the
    /// sign of steps is not checked here.
    /// </summary>
    public bool IncrementAchievement(string playerId, string achievementId, int steps) =>
        Use($"the achievement {achievementId} was not advanced", false, (c, t) =>
        {
            Execute(c, t, """
                INSERT INTO achievements (player_id, achievement_id, steps, progress, updated) VALUES ($player, $id, $steps, 0, $now)
                    ON CONFLICT (player_id, achievement_id) DO UPDATE SET steps = steps + excluded.steps, updated = excluded.updated;
                """, ("$player", playerId), ("$id", achievementId), ("$steps", steps), ("$now", Now()));
            return true;
        });

    /// <summary>
    /// Keeps the higher progress: with 40 stored, a report of 25 leaves 40, yet still renews the
    /// updated time.
    /// </summary>
    public bool ReportProgress(string playerId, string achievementId, double progress) =>
        Use($"the progress of achievement {achievementId} was not saved", false, (c, t) =>
        {
            Execute(c, t, """
                INSERT INTO achievements (player_id, achievement_id, steps, progress, updated) VALUES ($player, $id, 0, $progress, $now)
                    ON CONFLICT (player_id, achievement_id) DO UPDATE SET progress = MAX(progress, excluded.progress), updated = excluded.updated;
                """, ("$player", playerId), ("$id", achievementId), ("$progress", progress), ("$now", Now()));
            return true;
        });

    /// <summary>
    /// A player without achievements gets an empty list; null means the read failed.
    /// </summary>
    public IReadOnlyList<AchievementRow>? ReadAchievements(string playerId) =>
        Use<IReadOnlyList<AchievementRow>?>("the achievements were not loaded", null, (c, t) =>
        {
            var rows = new List<AchievementRow>();
            using var command = Command(c, t, "SELECT achievement_id, steps, progress FROM achievements WHERE player_id = $player ORDER BY achievement_id;",
                ("$player", playerId));
            using var reader = command.ExecuteReader();
            while (reader.Read()) rows.Add(new AchievementRow(reader.GetString(0), reader.GetInt64(1), reader.GetDouble(2)));
            return rows;
        });

    /// <summary>The player's saved games, the most recently made first; null when unreadable.</summary>
    public IReadOnlyList<SavedGameInfo>? ListSavedGames(string playerId, int max) =>
        Use<IReadOnlyList<SavedGameInfo>?>("the saved games were not listed", null, (c, t) =>
        {
            var games = new List<SavedGameInfo>();
            // The name settles equal times, so the order is stable. SQLite reads a negative LIMIT
            // as no limit.
            using var command = Command(c, t, "SELECT name, play_time_ms, modified FROM saved_games WHERE player_id = $player ORDER BY modified DESC, name LIMIT $max;",
                ("$player", playerId), ("$max", max));
            using var reader = command.ExecuteReader();
            while (reader.Read()) games.Add(ReadSavedGame(reader));
            return games;
        });

    /// <summary>Opens the saved game <paramref name="name"/>, making it when it does not exist yet; null when it could not.</summary>
    public SavedGameInfo? OpenSavedGame(string playerId, string name) =>
        Use<SavedGameInfo?>($"the saved game {name} was not opened", null, (c, t) =>
        {
            // An existing row is ignored, so opening a game again keeps its play time and date and
            // does not move it up the list.
            Execute(c, t, "INSERT OR IGNORE INTO saved_games (player_id, name, play_time_ms, modified) VALUES ($player, $name, 0, $now);",
                ("$player", playerId), ("$name", name), ("$now", Now()));
            using var command = Command(c, t, "SELECT name, play_time_ms, modified FROM saved_games WHERE player_id = $player AND name = $name;",
                ("$player", playerId), ("$name", name));
            using var reader = command.ExecuteReader();
            return reader.Read() ? ReadSavedGame(reader) : null;
        });

    /// <summary>
    /// True means the statement ran, even when no such game existed.
    /// </summary>
    public bool DeleteSavedGame(string playerId, string name) =>
        Use($"the saved game {name} was not deleted", false, (c, t) =>
        {
            Execute(c, t, "DELETE FROM saved_games WHERE player_id = $player AND name = $name;", ("$player", playerId), ("$name", name));
            return true;
        });

    /// <summary>
    /// Needs the columns in the order name, play_time_ms, modified, the last as the UTC ticks Now
    /// writes. A number outside the range of TimeSpan or DateTime throws, and Use turns that into
    /// the failed answer.
    /// </summary>
    private static SavedGameInfo ReadSavedGame(SqliteDataReader reader) =>
        new(reader.GetString(0), TimeSpan.FromMilliseconds(reader.GetInt64(1)), new DateTime(reader.GetInt64(2), DateTimeKind.Utc));
}
