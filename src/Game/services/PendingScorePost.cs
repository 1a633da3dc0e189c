/// <summary>
/// The best score waiting to reach the leaderboard, kept in the preference store so that a kill between a sign-in
/// (or a run) and the post's landing cannot lose it. A post is marked before it is sent and cleared once it lands;
/// every successful sign-in sends what is still marked. Any leaderboard the game posts to goes through here.
/// </summary>
public static class PendingScorePost
{
    public const string Key = "pendingScore";

    /// <summary>The score still to post, or null when every post has landed.</summary>
    public static int? Score => Global.m_store.HasKey(Key) && Global.m_store.GetInt(Key, -1) is >= 0 and var score ? score : null;

    /// <summary>Marks <paramref name="score"/> as to be posted (a lower score than one already marked changes nothing) and saves the mark.</summary>
    public static void Mark(int score)
    {
        if (score < 0 || Score >= score) return;
        Global.m_store.SetInt(Key, score);
        Global.saveStore();
    }

    /// <summary>A post of <paramref name="score"/> has landed: the mark goes unless a higher score is still waiting.</summary>
    public static void Landed(int score) => Clear(score);

    /// <summary>The leaderboard refused <paramref name="score"/> for good: sending it again would only be refused again.</summary>
    public static void Refused(int score) => Clear(score);

    private static void Clear(int score)
    {
        if (Score is not { } waiting || waiting > score) return;
        Global.m_store.DeleteKey(Key);
        Global.saveStore();
    }
}
