namespace TumbleCrate.TimeServer.Board;

/// <summary>
/// The board at one moment, held in memory in place order: score down, then who got there first, then player id.
/// The top, the places around a player and a list of players' places are answered from it without the store.
/// Never changed once made; <see cref="With"/> makes the next one.
/// </summary>
public sealed class BoardSnapshot
{
    /// <summary>The longest top a reply holds.</summary>
    public const int MaxTop = 100;

    public static readonly BoardSnapshot Empty = new([], -1);

    private readonly StoredBest[] order;
    private readonly Dictionary<string, int> places;
    // The top replies as written, made once per snapshot on first asking: the top ten is the board's most read.
    private readonly byte[]?[] topReplies = new byte[MaxTop + 1][];

    private BoardSnapshot(StoredBest[] order, long version)
    {
        this.order = order;
        Version = version;
        places = new Dictionary<string, int>(order.Length, StringComparer.Ordinal);
        for (var i = 0; i < order.Length; i++) places.Add(order[i].PlayerId, i);
    }

    /// <summary>The latest board version this holds: the store's bests changed after it are what it lacks.</summary>
    public long Version { get; }

    public int Count => order.Length;

    /// <summary>This board with the bests given in place of the same players' (each player once).</summary>
    public BoardSnapshot With(IReadOnlyCollection<StoredBest> changed)
    {
        if (changed.Count == 0) return this;
        var fresh = changed.ToArray();
        Array.Sort(fresh, Ahead);
        var replaced = fresh.Count(b => places.ContainsKey(b.PlayerId));
        var moved = fresh.Select(b => b.PlayerId).ToHashSet(StringComparer.Ordinal);
        var merged = new StoredBest[order.Length - replaced + fresh.Length];
        int o = 0, f = 0;
        for (var m = 0; m < merged.Length; m++)
        {
            while (o < order.Length && moved.Contains(order[o].PlayerId)) o++;
            merged[m] = f == fresh.Length || (o < order.Length && Ahead(order[o], fresh[f]) < 0) ? order[o++] : fresh[f++];
        }
        return new BoardSnapshot(merged, Math.Max(Version, fresh.Max(b => b.ChangedIn)));
    }

    private static int Ahead(StoredBest a, StoredBest b)
    {
        var byScore = b.Score.CompareTo(a.Score);
        if (byScore != 0) return byScore;
        var byTime = a.AchievedAt.CompareTo(b.AchievedAt);
        return byTime != 0 ? byTime : string.CompareOrdinal(a.PlayerId, b.PlayerId);
    }

    /// <summary>The first <paramref name="count"/> places.</summary>
    public IReadOnlyList<BoardRow> Top(int count) => Rows(0, Math.Min(count, order.Length));

    /// <summary>The player's row with up to <paramref name="count"/> rows above and below; empty when the player has no best.</summary>
    public IReadOnlyList<BoardRow> Around(string playerId, int count)
    {
        if (!places.TryGetValue(playerId, out var i)) return [];
        var first = Math.Max(0, i - count);
        return Rows(first, Math.Min(order.Length - 1, i + count) - first + 1);
    }

    /// <summary>The bests of the players named that have one, each with its place, best first.</summary>
    public IReadOnlyList<BoardRow> Among(IEnumerable<string> playerIds)
    {
        var found = new List<int>();
        foreach (var id in playerIds)
            if (places.TryGetValue(id, out var i) && !found.Contains(i)) found.Add(i);
        found.Sort();
        return found.ConvertAll(Row);
    }

    /// <summary>The player's place, or null when the player has no best.</summary>
    public BoardRow? Place(string playerId) => places.TryGetValue(playerId, out var i) ? Row(i) : null;

    /// <summary>The top <paramref name="count"/> as <paramref name="write"/> puts it, written once for this snapshot.</summary>
    public byte[] TopReply(int count, Func<IReadOnlyList<BoardRow>, byte[]> write)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, MaxTop);
        return topReplies[count] ??= write(Top(count));
    }

    private BoardRow[] Rows(int first, int count)
    {
        var rows = new BoardRow[count];
        for (var k = 0; k < count; k++) rows[k] = Row(first + k);
        return rows;
    }

    private BoardRow Row(int i)
    {
        var b = order[i];
        return new BoardRow(i + 1, b.PlayerId, b.Name, b.Score, b.RunId);
    }
}
