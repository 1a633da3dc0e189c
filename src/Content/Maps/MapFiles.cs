namespace TumbleCrate.Content;

/// <summary>The packaged level-design files, and the check that a designer runs over a folder of them.</summary>
public static class MapFiles
{
    /// <summary>Folder of the packaged level-design files beside the program.</summary>
    public static string PackagedFolder => Path.Combine(GameContent.DataFolder, "maps");

    /// <summary>
    /// Reads every ".map" file under <paramref name="folder"/> (the packaged files when null) and returns every
    /// problem found, each naming its file and line and, where there is one, its block and row. A file the
    /// catalogue needs but the folder lacks is a problem too. No problems means every file would play.
    /// </summary>
    public static IReadOnlyList<MapProblem> CheckAll(string? folder = null)
    {
        folder ??= PackagedFolder;
        if (!Directory.Exists(folder)) return [new MapProblem(folder, 0, null, null, "no such folder")];
        var problems = new List<MapProblem>();
        var files = Directory.GetFiles(folder, "*" + MapFile.Extension, SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var path in files)
        {
            var name = Path.GetRelativePath(folder, path).Replace('\\', '/');
            try
            {
                problems.AddRange(MapFile.Parse(name, File.ReadAllText(path)).Problems);
            }
            catch (IOException e)
            {
                problems.Add(new MapProblem(name, 0, null, null, $"cannot be read: {e.Message}"));
            }
            catch (UnauthorizedAccessException e)
            {
                problems.Add(new MapProblem(name, 0, null, null, $"cannot be read: {e.Message}"));
            }
        }
        foreach (var style in MapCatalogue.Styles)
            if (!File.Exists(Path.Combine(folder, style.File)))
                problems.Add(new MapProblem(style.File, 0, null, null, $"missing: the map \"{style.Path}\" is made from it"));
        return problems;
    }
}
