namespace TumbleCrate.Content;

/// <summary>One candidate of a legend entry: a piece name, or null for a hole, with its weight out of 99.</summary>
public readonly record struct Candidate(string? Piece, int Weight);

/// <summary>
/// A block as written: its name, its grid (top line first, so <c>Grid[Rows - 1 - z][x]</c> is column x, row z), the file
/// line of each grid line, and the legend that applies to it (the file's, with the block's own entries over it).
/// </summary>
public sealed record BlockDesign(string Name, int Line, IReadOnlyList<string> Grid, IReadOnlyList<int> GridLines,
    IReadOnlyDictionary<char, Candidate[]> Legend)
{
    public int LineOfRow(int z) => GridLines[Grid.Count - 1 - z];

    /// <summary>The candidates of the cell at column x, row z (row 0 the bottom line); none for a cell the block does not list.</summary>
    public Candidate[] CellAt(int x, int z) => Legend[Grid[Grid.Count - 1 - z][x]];
}

/// <summary>One wave: candidate blocks by position in the block list, with weights.</summary>
public sealed record WaveDesign(int Line, IReadOnlyList<(int Block, int Weight)> Candidates);

/// <summary>A level-design file as read: the layer size, the blocks, the waves and the loop wave.</summary>
public sealed record MapDesign(string File, int Columns, int Rows, IReadOnlyList<BlockDesign> Blocks, IReadOnlyList<WaveDesign> Waves, int LoopWave);

/// <summary>What is wrong in a level-design file, and where.</summary>
public sealed record MapProblem(string File, int Line, string? Block, int? Row, string Message)
{
    public override string ToString()
    {
        var where = Block is null ? "" : Row is null ? $"block \"{Block}\": " : $"block \"{Block}\", row {Row}: ";
        return Line > 0 ? $"{File}:{Line}: {where}{Message}" : $"{File}: {where}{Message}";
    }
}

/// <summary>A level-design file that cannot be played; the message lists every problem, one a line.</summary>
public sealed class MapFileException(IReadOnlyList<MapProblem> problems)
    : Exception(string.Join(Environment.NewLine, problems))
{
    public IReadOnlyList<MapProblem> Problems { get; } = problems;
}
