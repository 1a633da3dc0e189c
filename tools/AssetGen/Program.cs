using System.IO;
using TumbleCrate.AssetGen;

// Draws and synthesises every packaged picture and sound of the game. Usage:
//   dotnet run --project tools/AssetGen [-- OUTPUT_DIR]
// OUTPUT_DIR defaults to src/Content/Assets under the repository root.
string output = args.Length > 0 ? Path.GetFullPath(args[0]) : DefaultOutput();
var writer = new AssetWriter(output);
Catalogue.WriteAll(writer);
Console.WriteLine($"{writer.Count} assets, {writer.TotalBytes / 1024} KiB, in {output}");

static string DefaultOutput()
{
    for (DirectoryInfo? dir = new(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")) &&
            Path.Exists(Path.Combine(dir.FullName, ".git")))
        {
            return Path.Combine(dir.FullName, "src", "Content", "Assets");
        }
    }

    throw new DirectoryNotFoundException("Run inside the repository or pass the output folder.");
}
