/*
 * Turns the text of a level-design file into a MapDesign, or into a list of what is wrong with it.
 * Parse gives the text to a Reader, which takes it line by line and keeps the current section, the
 * open block and the line number between calls. ReadAll must run before Finish: waves hold block
 * names until then, so a wave may name a block written further down. A problem is noted and
 * reading goes on, so one pass can report several. The course check runs only on a design with no
 * problems so far, and Read turns a non-empty list into an exception.
 */
namespace TumbleCrate.Content;

/// <summary>
/// Reads level-design files (".map"): the layer size, a legend of characters to candidate pieces with weights,
/// blocks as text grids, the waves and the loop wave. Every problem is reported with the file, the line and,
/// where there is one, the block and the row; a file with problems is refused as a whole.
/// The format is described in docs/content.md.
/// </summary>
public static class MapFile
{
    public const string Extension = ".map";

    /// <summary>The character every legend knows: a cell the block does not list (plain floor).</summary>
    public const char Unlisted = '.';

    /// <summary>
    /// The least row count is not here: ReadSize takes it from MapLayout.StartRow, since the row
    /// the cube starts on has to exist.
    /// </summary>
    public const int MinColumns = 3, MaxColumns = 63, MaxRows = 200;

    /// <summary>Reads and checks a file; throws <see cref="MapFileException"/> listing its problems.</summary>
    public static MapDesign Read(string path, string? displayName = null)
    {
        var (design, problems) = Parse(displayName ?? Path.GetFileName(path), File.ReadAllText(path));
        // Parse returns a null design only together with problems, so past this line the design is
        // there.
        if (problems.Count > 0) throw new MapFileException(problems);
        return design!;
    }

    /// <summary>Parses and checks one file's text, the course's passability included.</summary>
    public static (MapDesign? Design, IReadOnlyList<MapProblem> Problems) Parse(string file, string text)
    {
        var reader = new Reader(file);
        reader.ReadAll(text);
        var design = reader.Finish();
        // The check adds to the same list, which is why the count is tested again below before the
        // design is handed out.
        if (design is not null && reader.Problems.Count == 0) reader.Problems.AddRange(MapCourse.Check(design));
        return (reader.Problems.Count == 0 ? design : null, reader.Problems);
    }

    /// <summary>
    /// Decides how a line with neither a keyword nor an equals sign is read: a grid row, a wave, or
    /// an error.
    /// </summary>
    private enum Section { Header, Legend, Block, Waves }

    /// <summary>
    /// The block being collected, from its "block" line until CloseBlock turns it into a
    /// BlockDesign. Its legend holds only its own entries; the file's are merged in on closing.
    /// </summary>
    private sealed class OpenBlock(string name, int line)
    {
        public readonly string Name = name;
        public readonly int Line = line;
        public readonly List<(int Line, string Text)> Rows = new();
        public readonly Dictionary<char, Candidate[]> Legend = new();
    }

    private sealed class Reader(string file)
    {
        public readonly List<MapProblem> Problems = new();
        /// <summary>
        /// Seeded with the unlisted character and no candidates, so each block's merged legend
        /// knows it.
        /// </summary>
        private readonly Dictionary<char, Candidate[]> legend = new() { [Unlisted] = [] };
        private readonly List<BlockDesign> blocks = new();
        private readonly List<(int Line, List<(string Name, int Weight)> Candidates)> waves = new();
        private Section section = Section.Header;
        private OpenBlock? open;
        /// <summary>
        /// sizeLine 0 means no size line was met; columns 0 means no usable size. A bad size line
        /// sets the first and leaves the second at 0, so it is reported once and not again as
        /// missing.
        /// </summary>
        private int columns, rows, sizeLine;
        private (int Value, int Line)? loop;
        private int line;

        private void Problem(string message, string? block = null, int? row = null, int? at = null) =>
            Problems.Add(new MapProblem(file, at ?? line, block, row, message));

        // What the file says is quoted in a problem only so far: a line of megabytes is not printed back whole.
        private static string Clip(string text) => text.Length <= 60 ? text : text[..60] + "…";

        public void ReadAll(string text)
        {
            var lines = text.Split('\n');
            // The counter is the field itself, so a problem raised anywhere below carries the
            // right line, counted from 1.
            for (line = 1; line <= lines.Length; line++)
            {
                var raw = lines[line - 1];
                var comment = raw.IndexOf("//", StringComparison.Ordinal);
                // The comment is cut before trimming, so spaces ahead of it go too, as does the
                // carriage return of a Windows line ending. Lines left empty are skipped, even
                // inside a grid.
                var content = (comment < 0 ? raw : raw[..comment]).Trim();
                if (content.Length > 0) ReadLine(content);
            }
            line = lines.Length;
            // No keyword follows the last block, so without this call it would be lost.
            CloseBlock();
        }

        /// <summary>
        /// Keywords are tried first, then the equals sign, then the section. A grid row that
        /// contains "=" is therefore taken for a legend entry.
        /// </summary>
        private void ReadLine(string text)
        {
            var space = text.IndexOfAny([' ', '\t']);
            var word = space < 0 ? text : text[..space];
            var rest = space < 0 ? "" : text[(space + 1)..].Trim();
            switch (word)
            {
                case "size": ReadSize(rest); return;
                case "legend":
                    // Closing first moves an open block into the list, so the count on the next
                    // line includes it.
                    CloseBlock();
                    if (blocks.Count > 0) Problem("the legend goes before the first block");
                    section = Section.Legend;
                    return;
                case "block": OpenNewBlock(rest); return;
                case "waves":
                    CloseBlock();
                    section = Section.Waves;
                    return;
                case "loop": ReadLoop(rest); return;
            }
            if (text.Contains('='))
            {
                // A block takes its own entries only while it has no rows yet.
                if (section == Section.Legend) ReadLegendEntry(text, legend, null);
                else if (open is { Rows.Count: 0 }) ReadLegendEntry(text, open.Legend, open.Name);
                else Problem(open is null ? "a legend entry outside the legend" : "a block's legend entries go before its grid", open?.Name);
                return;
            }
            switch (section)
            {
                // A block is open whenever the section is Block: whoever closes one also changes
                // the section or opens the next.
                case Section.Block: open!.Rows.Add((line, text)); return;
                case Section.Waves: ReadWave(text); return;
                default: Problem($"unexpected line \"{Clip(text)}\""); return;
            }
        }

        private void ReadSize(string rest)
        {
            var parts = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (sizeLine != 0) { Problem("a second size line"); return; }
            sizeLine = line;
            if (parts.Length != 2 || !int.TryParse(parts[0], out columns) || !int.TryParse(parts[1], out rows))
            {
                Problem("size needs two whole numbers: columns and rows");
                // One number may have parsed: "size 7 x" leaves columns at 7, which would pass for
                // a usable size.
                columns = rows = 0;
                return;
            }
            if (columns < MinColumns || columns > MaxColumns || rows <= MapLayout.StartRow || rows > MaxRows)
            {
                Problem($"size {columns} x {rows} is out of range: {MinColumns} to {MaxColumns} columns, {MapLayout.StartRow + 1} to {MaxRows} rows");
                columns = rows = 0;
            }
        }

        /// <summary>
        /// The range is left to Finish, when the number of waves is known.
        /// </summary>
        private void ReadLoop(string rest)
        {
            if (loop is not null) Problem("a second loop line");
            else if (!int.TryParse(rest, out var value)) Problem("loop needs the number of a wave (0 is the first)");
            else loop = (value, line);
        }

        private void OpenNewBlock(string name)
        {
            // The previous block must be in the list before the name is compared, or two
            // neighbours of the same name would pass.
            CloseBlock();
            section = Section.Block;
            // Wave lists are split at commas and white space, so a name containing either could
            // not be referred to.
            if (name.Length == 0 || name.IndexOfAny([' ', '\t', ',']) >= 0)
            {
                Problem("a block needs a one-word name");
                // A made-up name, such as "#3" after two finished blocks, lets the rows still be
                // checked.
                name = $"#{blocks.Count + 1}";
            }
            else if (blocks.Exists(b => b.Name == name)) Problem($"a second block named \"{name}\"");
            open = new OpenBlock(name, line);
        }

        private void ReadLegendEntry(string text, Dictionary<char, Candidate[]> into, string? block)
        {
            var eq = text.IndexOf('=');
            var key = text[..eq].Trim();
            var list = text[(eq + 1)..].Trim();
            // A slash is refused because two side by side in a grid would begin a comment.
            if (key.Length != 1 || key[0] is '=' or '/')
            {
                Problem($"a legend key is one character, not \"{Clip(key)}\"", block);
                return;
            }
            var c = key[0];
            var where = $"legend '{c}'";
            // Only the target legend is searched, so a block may redefine a character of the
            // file's legend, but not the unlisted one.
            if (c == Unlisted || into.ContainsKey(c))
            {
                Problem(c == Unlisted ? $"'{Unlisted}' is reserved for cells the block does not list" : $"{where} is defined twice", block);
                return;
            }
            var candidates = new List<Candidate>();
            // For example, "t = tree 60, hole 39" gives tree with 60 and a null piece with 39.
            foreach (var (name, weight) in ReadWeighted(list, where, "piece", block))
            {
                if (name != MapPieces.Hole && !MapPieces.Contains(name))
                    Problem($"{where}: candidate \"{Clip(name)}\" names no template (known: {MapPieces.Hole}, {string.Join(", ", MapPieces.Names)})", block);
                candidates.Add(new Candidate(name == MapPieces.Hole ? null : name, weight));
            }
            into[c] = candidates.ToArray();
        }

        /// <summary>A comma-separated list of "name weight" pairs; a malformed pair is reported and left out.</summary>
        private List<(string Name, int Weight)> ReadWeighted(string list, string where, string what, string? block)
        {
            var pairs = new List<(string, int)>();
            foreach (var part in list.Split(','))
            {
                // An empty list or a trailing comma yields a part with no tokens, which is
                // reported as malformed.
                var tokens = part.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (tokens.Length != 2 || !int.TryParse(tokens[1], out var weight))
                {
                    Problem($"{where}: \"{Clip(part.Trim())}\" is not a {what} name and a whole-number weight", block);
                    continue;
                }
                if (weight < 0) Problem($"{where}: the weight of \"{Clip(tokens[0])}\" is negative ({weight})", block);
                pairs.Add((tokens[0], weight));
            }
            // The draw adds the weights up in whole numbers; a list that overflows them would draw the wrong candidate.
            var sum = 0L;
            // Negative weights count as zero, so they cannot hide an overflow. Two weights of
            // 2000000000 sum to 4000000000, which the long holds and the check then reports.
            foreach (var (_, weight) in pairs) sum += Math.Max(weight, 0);
            if (sum > int.MaxValue) Problem($"{where}: the weights sum to {sum}, past the largest whole number {int.MaxValue}", block);
            return pairs;
        }

        /// <summary>
        /// The count is read before the wave is added, so waves are numbered from 0, as the loop
        /// line numbers them.
        /// </summary>
        private void ReadWave(string text) => waves.Add((line, ReadWeighted(text, $"wave {waves.Count}", "block", null)));

        private void CloseBlock()
        {
            if (open is null) return;
            var block = open;
            open = null;
            // Without a usable size there is nothing to measure the grid against, so the block is
            // dropped.
            if (columns == 0)
            {
                if (sizeLine == 0) Problem("no size line before the first block", block.Name, at: block.Line);
                return;
            }
            if (block.Rows.Count != rows)
                Problem($"{block.Rows.Count} rows, expected {rows}", block.Name, at: block.Line);
            // A copy, so that one block's entries do not leak into the next block's legend.
            var effective = new Dictionary<char, Candidate[]>(legend);
            foreach (var (c, candidates) in block.Legend) effective[c] = candidates;
            for (var i = 0; i < block.Rows.Count; i++)
            {
                var (at, text) = block.Rows[i];
                // Rows are stored top first but numbered from the bottom: of 4 rows, the first
                // written is row 3.
                var z = block.Rows.Count - 1 - i;
                if (text.Length != columns) Problem($"{text.Length} columns, expected {columns}", block.Name, z, at);
                foreach (var c in text)
                    if (!effective.ContainsKey(c))
                    {
                        Problem($"unknown character '{c}' (not in the legend)", block.Name, z, at);
                        // One unknown character a row is enough; a wrong legend would otherwise
                        // flood the list.
                        break;
                    }
            }
            // A block with problems is still added, so waves naming it do not raise further ones.
            blocks.Add(new BlockDesign(block.Name, block.Line, block.Rows.ConvertAll(r => r.Text), block.Rows.ConvertAll(r => r.Line), effective));
        }

        public MapDesign? Finish()
        {
            if (sizeLine == 0 && blocks.Count == 0) Problem("no size line", at: 0);
            if (blocks.Count == 0) Problem("no blocks", at: 0);
            if (waves.Count == 0) Problem("no waves", at: 0);
            var designed = new List<WaveDesign>();
            for (var k = 0; k < waves.Count; k++)
            {
                var (at, candidates) = waves[k];
                var resolved = new List<(int, int)>();
                foreach (var (name, weight) in candidates)
                {
                    var index = blocks.FindIndex(b => b.Name == name);
                    if (index < 0) Problem($"wave {k} names no block \"{Clip(name)}\"", at: at);
                    else resolved.Add((index, weight));
                }
                if (candidates.Count == 0) Problem($"wave {k} names no block", at: at);
                var sum = 0L;
                foreach (var (_, weight) in candidates) sum += Math.Max(weight, 0);
                // Weights of 50 and 49 just pass; 50 and 48 sum to 98 and are refused.
                if (candidates.Count > 0 && sum < 99) Problem($"wave {k}: the weights sum to {sum} and cannot reach 99", at: at);
                designed.Add(new WaveDesign(at, resolved));
            }
            if (loop is null) Problem("no loop line (\"loop N\" names the wave play returns to after the last)", at: 0);
            else if (waves.Count > 0 && (loop.Value.Value < 0 || loop.Value.Value >= waves.Count))
                Problem($"loop wave {loop.Value.Value} is out of range: the waves are 0 to {waves.Count - 1}", at: loop.Value.Line);
            // Covers problems from reading as well as from here. A missing loop line is among
            // them, so the loop has a value below.
            if (Problems.Count > 0) return null;
            return new MapDesign(file, columns, rows, blocks, designed, loop!.Value.Value);
        }
    }
}
