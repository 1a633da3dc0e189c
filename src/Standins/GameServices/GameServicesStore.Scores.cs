using System.Globalization;
using Microsoft.Data.Sqlite;

namespace TumbleCrate.Standins;

/// <summary>A leaderboard row: a player's best score and its rank (equal scores share a rank).</summary>
internal sealed record ScoreRow(string PlayerId, string Name, long Value, int Rank)
{
    public string Formatted => Value.ToString("N0", CultureInfo.InvariantCulture);

    public LeaderboardScore ToScore() => new(PlayerId, Value, Rank, Formatted);
}

/// <summary>A page of a leaderboard in rank order, and the asking player's own row (null when they have no score).</summary>
internal sealed record ScoreTable(IReadOnlyList<ScoreRow> Rows, ScoreRow? Own);

internal sealed partial class GameServicesStore
{
    // Ties keep the order in which the scores were reached.
    private const string Ranked = """
        WITH ranked AS (
            SELECT s.player_id AS id, p.name AS name, s.score AS score,
                   RANK() OVER (ORDER BY s.score DESC) AS rank,
                   ROW_NUMBER() OVER (ORDER BY s.score DESC, s.achieved, s.player_id) AS pos
            FROM scores s JOIN players p ON p.id = s.player_id
            WHERE s.leaderboard_id = $board AND ($social = 0 OR s.player_id = $me))
        """;

    /// <summary>Records <paramref name="score"/> for the player, who keeps their best; false when it could not be stored.</summary>
    public bool SubmitScore(string leaderboardId, LocalPlayer player, long score) =>
        Use($"the score {score} was not saved", false, (c, t) =>
        {
            Execute(c, t, """
                INSERT INTO players (id, name) VALUES ($id, $name)
                    ON CONFLICT (id) DO UPDATE SET name = excluded.name;
                INSERT INTO scores (leaderboard_id, player_id, score, achieved) VALUES ($board, $id, $score, $now)
                    ON CONFLICT (leaderboard_id, player_id) DO UPDATE SET score = excluded.score, achieved = excluded.achieved
                    WHERE excluded.score > scores.score;
                """, ("$id", player.Id), ("$name", player.Name), ("$board", leaderboardId), ("$score", score), ("$now", Now()));
            return true;
        });

    /// <summary>At most <see cref="ScoreQuery.RowCount"/> rows from the top, or around <paramref name="playerId"/>; null when unreadable.</summary>
    public ScoreTable? ReadScores(ScoreQuery query, string playerId) =>
        Use<ScoreTable?>("the leaderboard was not loaded", null, (c, t) =>
        {
            var social = query.Collection == ScoreCollection.Social ? 1 : 0;
            ScoreRow? own = null;
            long ownPosition = 0;
            using (var command = Command(c, t, Ranked + "SELECT id, name, score, rank, pos FROM ranked WHERE id = $me;",
                       ("$board", query.LeaderboardId), ("$social", social), ("$me", playerId)))
            using (var reader = command.ExecuteReader())
                if (reader.Read())
                {
                    own = ReadRow(reader);
                    ownPosition = reader.GetInt64(4);
                }
            var first = query.Start == ScoreStart.PlayerCentered && own is not null ? Math.Max(0, ownPosition - 1 - query.RowCount / 2) : 0;
            var rows = new List<ScoreRow>();
            using (var command = Command(c, t, Ranked + "SELECT id, name, score, rank FROM ranked WHERE pos > $first ORDER BY pos LIMIT $count;",
                       ("$board", query.LeaderboardId), ("$social", social), ("$me", playerId), ("$first", first), ("$count", query.RowCount)))
            using (var reader = command.ExecuteReader())
                while (reader.Read()) rows.Add(ReadRow(reader));
            return new ScoreTable(rows, own);
        });

    /// <summary>The profiles of the known players among <paramref name="ids"/>, once each, in the order asked; null when unreadable.</summary>
    public IReadOnlyList<PlayerProfile>? ReadProfiles(IReadOnlyList<string> ids) =>
        Use<IReadOnlyList<PlayerProfile>?>("the player profiles were not loaded", null, (c, t) =>
        {
            var profiles = new List<PlayerProfile>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            using var command = Command(c, t, "SELECT name FROM players WHERE id = $id;", ("$id", ""));
            foreach (var id in ids)
            {
                if (!seen.Add(id)) continue;
                command.Parameters["$id"].Value = id;
                if (command.ExecuteScalar() is string name) profiles.Add(new PlayerProfile(id, name, null));
            }
            return profiles;
        });

    private static ScoreRow ReadRow(SqliteDataReader reader) =>
        new(reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt32(3));
}
