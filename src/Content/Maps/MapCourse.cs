namespace TumbleCrate.Content;

/// <summary>
/// Checks that a course can always be passed, whatever the draws and however long the player has played: from the
/// cube's start cell, through every block any wave may draw, in play order and round the loop, some cell of every
/// row can be reached by rolling forward and sideways over safe cells only, without the chaser catching the cube at
/// its full speed. A cell counts as safe when every candidate with a weight is bare floor or a coin (weights that do
/// not reach the draw leave plain floor). Sideways the course repeats every window width, so rows wrap around.
/// </summary>
/// <remarks>
/// The chaser is held at most 2.5 behind the cube and catches it 2.4 past it: a lead of 4.9 units. At its full speed
/// of 1.5 a roll (a quarter turn and the frame in which the next one starts) lets it come 0.4 nearer, so a sideways
/// roll spends 0.4 of the lead and a forward roll of 0.5 earns 0.1 back, up to the full 4.9. The lead is counted in
/// tenths.
/// </remarks>
public static class MapCourse
{
    public const float ChaserTopSpeed = 1.5f;
    public const float RollSeconds = 0.25f + 1 / 60f;

    /// <summary>The full lead, in tenths of a unit: 2.5 behind to 2.4 past.</summary>
    public const int FullLead = 49;

    /// <summary>What a sideways roll spends and a forward roll earns back, in tenths.</summary>
    public static readonly int SideCost = (int)MathF.Round(ChaserTopSpeed * RollSeconds * 10);
    public static readonly int ForwardGain = (int)MathF.Round(MapLayout.Cell * 10) - SideCost;

    public static IReadOnlyList<MapProblem> Check(MapDesign design)
    {
        var problems = new List<MapProblem>();
        var safe = design.Blocks.Select(b => SafeRows(design, b)).ToList();
        var reported = new HashSet<(int Block, int Row)>();
        var seen = new List<int[]>[design.Waves.Count];
        for (var w = 0; w < seen.Length; w++) seen[w] = [];
        var queue = new Queue<(int Wave, int[] Entry)>();
        var columns = design.Columns;

        // Entering a wave with the lead left in each column of its first row (-1 where not reached), walk each block
        // it may draw; an entry no better anywhere than one already explored is not explored again.
        void Walk(int wave, int[] entry, int firstRow)
        {
            var next = wave + 1 < design.Waves.Count ? wave + 1 : design.LoopWave;
            foreach (var (block, _) in design.Waves[wave].Candidates)
            {
                var lead = (int[])entry.Clone();
                // Where the cube could get with no chaser behind it, to tell the two failures apart.
                var plain = Reached(entry);
                var passed = true;
                for (var z = firstRow; z < design.Rows; z++)
                {
                    if (z > firstRow) lead = Forward(lead, safe[block][z]);
                    Spread(lead, safe[block][z], columns);
                    plain = Enter(plain, safe[block][z], columns);
                    if (Reached(lead) != 0) continue;
                    passed = false;
                    if (!reported.Add((block, z))) break;
                    var b = design.Blocks[block];
                    var message = plain != 0
                        ? $"the chaser at speed {ChaserTopSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture)} catches the cube before this row when wave {wave} draws this block: the way forward takes too many sideways rolls"
                        : $"no safe way forward into this row when wave {wave} draws this block";
                    problems.Add(new MapProblem(design.File, b.LineOfRow(z), b.Name, z, message));
                    break;
                }
                if (!passed) continue;
                var into = Forward(lead, ulong.MaxValue);
                if (seen[next].Any(s => Dominates(s, into))) continue;
                seen[next].Add(into);
                queue.Enqueue((next, into));
            }
        }

        var start = new int[columns];
        Array.Fill(start, -1);
        var startColumn = MapLayout.StartColumn(columns);
        start[startColumn] = FullLead;
        foreach (var (block, _) in design.Waves[0].Candidates)
        {
            if ((safe[block][MapLayout.StartRow] & (1UL << startColumn)) != 0 || !reported.Add((block, MapLayout.StartRow))) continue;
            var b = design.Blocks[block];
            problems.Add(new MapProblem(design.File, b.LineOfRow(MapLayout.StartRow), b.Name, MapLayout.StartRow,
                $"the cube's start cell (column {startColumn}) is not safe"));
        }
        foreach (var b in design.Blocks) problems.AddRange(HiddenHazards(design, b));
        if (problems.Count > 0) return problems;
        Walk(0, start, MapLayout.StartRow);
        while (queue.Count > 0)
        {
            var (wave, entry) = queue.Dequeue();
            Walk(wave, entry, 0);
        }
        return problems;
    }

    /// <summary>Rows behind a tall piece that the camera, looking over the cube, cannot see.</summary>
    public const int RowsHiddenBehindTall = 3;

    // A hole, trap or creature just behind a tall piece in the same column shows only when the cube is upon it.
    private static IEnumerable<MapProblem> HiddenHazards(MapDesign design, BlockDesign block)
    {
        for (var z = 0; z < design.Rows; z++)
            for (var x = 0; x < design.Columns; x++)
            {
                if (!block.CellAt(x, z).Any(c => c.Weight > 0 && c.Piece is not null && MapPieces.IsTall(c.Piece))) continue;
                for (var behind = z + 1; behind <= Math.Min(design.Rows - 1, z + RowsHiddenBehindTall); behind++)
                    if (block.CellAt(x, behind).Any(c => c.Weight > 0 && (c.Piece is null || MapPieces.IsLethal(c.Piece))))
                    {
                        yield return new MapProblem(design.File, block.LineOfRow(behind), block.Name, behind,
                            $"the hazard in column {x} is hidden by the tall piece in row {z}, just before it");
                        break;
                    }
            }
    }

    /// <summary>The lead on entering the next row by a forward roll, where that row's cell is safe; -1 elsewhere.</summary>
    private static int[] Forward(int[] lead, ulong safeRow)
    {
        var next = new int[lead.Length];
        for (var x = 0; x < lead.Length; x++)
            next[x] = lead[x] > 0 && (safeRow & (1UL << x)) != 0 ? Math.Min(FullLead, lead[x] + ForwardGain) : -1;
        return next;
    }

    /// <summary>
    /// Rolls sideways along a row (wrapping round) over its safe cells, each roll spending <see cref="SideCost"/>:
    /// the most lead the cube can have in each column, -1 where it cannot get without being caught.
    /// </summary>
    public static void Spread(int[] lead, ulong safeRow, int columns)
    {
        for (var x = 0; x < columns; x++)
            if ((safeRow & (1UL << x)) == 0) lead[x] = -1;
        for (var changed = true; changed;)
        {
            changed = false;
            for (var x = 0; x < columns; x++)
            {
                if ((safeRow & (1UL << x)) == 0) continue;
                var best = Math.Max(lead[(x + 1) % columns], lead[(x + columns - 1) % columns]) - SideCost;
                if (best <= 0 || best <= lead[x]) continue;
                lead[x] = best;
                changed = true;
            }
        }
    }

    private static ulong Reached(int[] lead)
    {
        var bits = 0UL;
        for (var x = 0; x < lead.Length; x++)
            if (lead[x] > 0) bits |= 1UL << x;
        return bits;
    }

    private static bool Dominates(int[] a, int[] b)
    {
        for (var x = 0; x < a.Length; x++)
            if (b[x] > a[x]) return false;
        return true;
    }

    /// <summary>
    /// The cells of a row the cube can reach: those ahead of the cells it reached in the row before, spread sideways
    /// (wrapping round) over the row's safe cells. Bit x stands for column x.
    /// </summary>
    public static ulong Enter(ulong reachedBefore, ulong safeRow, int columns)
    {
        var all = columns == 64 ? ulong.MaxValue : (1UL << columns) - 1;
        var reach = reachedBefore & safeRow & all;
        while (true)
        {
            var left = ((reach >> 1) | (reach << (columns - 1))) & all;
            var right = ((reach << 1) | (reach >> (columns - 1))) & all;
            var grown = (reach | left | right) & safeRow;
            if (grown == reach) return reach;
            reach = grown;
        }
    }

    private static ulong[] SafeRows(MapDesign design, BlockDesign block)
    {
        var rows = new ulong[design.Rows];
        for (var z = 0; z < design.Rows; z++)
            for (var x = 0; x < design.Columns; x++)
                if (IsSafe(block.CellAt(x, z))) rows[z] |= 1UL << x;
        return rows;
    }

    private static bool IsSafe(Candidate[] candidates)
    {
        foreach (var c in candidates)
            if (c.Weight > 0 && (c.Piece is null || !MapPieces.IsSafe(c.Piece))) return false;
        return true;
    }
}
