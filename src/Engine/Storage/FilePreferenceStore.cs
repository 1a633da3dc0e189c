using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace TumbleCrate.Engine.Storage;

/// <summary>
/// Preferences in one JSON file. Saving writes a temporary file beside it, flushes it to disk and renames it
/// over the old one, so an interrupted save leaves the previous file whole. A file that cannot be read is
/// moved aside (".damaged-TIMESTAMP") and reported; the store then starts empty so the game uses its defaults.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    private readonly string path;
    private readonly ILogger log;

    public FilePreferenceStore(string path, ILogger log)
    {
        this.path = Path.GetFullPath(path);
        this.log = log;
        Load();
    }

    /// <summary>Where a damaged file was moved on load, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>The folder the game keeps its files in: the user's data folder, or TUMBLECRATE_DATA_DIR.</summary>
    public static string DefaultFolder()
    {
        var overridden = Environment.GetEnvironmentVariable("TUMBLECRATE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(overridden)) return overridden;
        var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        return Path.Combine(data, "TumbleCrate");
    }

    protected override void Persist()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                writer.WriteStartObject("ints");
                foreach (var (k, v) in Ints) writer.WriteNumber(k, v);
                writer.WriteEndObject();
                writer.WriteStartObject("strings");
                foreach (var (k, v) in Strings) writer.WriteString(k, v);
                writer.WriteEndObject();
                writer.WriteEndObject();
            }
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    private void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("The top level is not an object.");
            if (root.TryGetProperty("ints", out var ints))
                foreach (var p in ints.EnumerateObject()) Ints[p.Name] = p.Value.GetInt32();
            if (root.TryGetProperty("strings", out var strings))
                foreach (var p in strings.EnumerateObject()) Strings[p.Name] = p.Value.GetString() ?? throw new JsonException($"'{p.Name}' is not text.");
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException)
        {
            Ints.Clear();
            Strings.Clear();
            SetAsidePath = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
            File.Move(path, SetAsidePath, overwrite: true);
            log.LogWarning("Saved preferences in {Path} could not be read ({Reason}); kept as {SetAside}, starting from defaults.",
                path, e.Message, SetAsidePath);
        }
    }
}
