namespace TumbleCrate.Content;

/// <summary>
/// Checks that a course can always be passed, whatever the draws: from the cube's start cell, through every block
/// any wave may draw, in play order and round the loop, some cell of every row can be reached by rolling forward
/// and sideways over safe cells only. A cell counts as safe when every candidate with a weight is bare floor or a
/// coin (weights that do not reach the draw leave plain floor). Sideways the course repeats every window width,
/// so rows wrap around.
/// </summary>
public static class MapCourse
{
    public static IReadOnlyList<MapProblem> Check(MapDesign design)
    {
        var problems = new List<MapProblem>();
        var safe = design.Blocks.Select(b => SafeRows(design, b)).ToList();
        var reported = new HashSet<(int Block, int Row)>();
        var seen = new HashSet<(int Wave, ulong Entry)>();
        var queue = new Queue<(int Wave, ulong Entry)>();

        // Entering a wave with a set of reached columns, walk each block it may draw; a state is explored once.
        void Walk(int wave, ulong entry, int firstRow)
        {
            var next = wave + 1 < design.Waves.Count ? wave + 1 : design.LoopWave;
            foreach (var (block, _) in design.Waves[wave].Candidates)
            {
                var reach = entry;
                for (var z = firstRow; z < design.Rows && reach != 0; z++)
                {
                    reach = Enter(reach, safe[block][z], design.Columns);
                    if (reach != 0 || !reported.Add((block, z))) continue;
                    var b = design.Blocks[block];
                    problems.Add(new MapProblem(design.File, b.LineOfRow(z), b.Name, z, $"no safe way forward into this row when wave {wave} draws this block"));
                }
                if (reach != 0 && seen.Add((next, reach))) queue.Enqueue((next, reach));
            }
        }

        var start = 1UL << MapLayout.StartColumn(design.Columns);
        foreach (var (block, _) in design.Waves[0].Candidates)
        {
            if ((safe[block][MapLayout.StartRow] & start) != 0 || !reported.Add((block, MapLayout.StartRow))) continue;
            var b = design.Blocks[block];
            problems.Add(new MapProblem(design.File, b.LineOfRow(MapLayout.StartRow), b.Name, MapLayout.StartRow,
                $"the cube's start cell (column {MapLayout.StartColumn(design.Columns)}) is not safe"));
        }
        Walk(0, start, MapLayout.StartRow);
        while (queue.Count > 0)
        {
            var (wave, entry) = queue.Dequeue();
            Walk(wave, entry, 0);
        }
        return problems;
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
