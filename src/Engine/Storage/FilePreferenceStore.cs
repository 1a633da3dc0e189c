using System.Buffers;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace TumbleCrate.Engine.Storage;

/// <summary>
/// Preferences in one JSON file, written through <see cref="DurableFile"/> so an interrupted save leaves the previous
/// file whole. A file that is not JSON is moved aside (".damaged-TIMESTAMP") and reported, and the store starts empty
/// so the game uses its defaults; a single value of the wrong kind is left out alone. A save that cannot reach the
/// disk keeps the values in memory, names the reason in <see cref="MemoryPreferenceStore.Problem"/> and the log, and
/// the next save tries again. A file that exists but cannot be read is never written over: its progress may come back
/// once its permissions are mended.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];
    private readonly string path;
    private readonly string folder;
    private readonly ILogger log;
    private bool unreadableFileKept;
    private static readonly JsonWriterOptions Indented = new() { Indented = true };
    // A save point comes in play: the file's bytes are made in a buffer kept from save to save and handed to the file
    // in one piece (a JSON writer over the file's stream would make buffers of its own at every save).
    private readonly ArrayBufferWriter<byte> encoded = new(1024);

    public FilePreferenceStore(string path, ILogger log)
    {
        this.path = Path.GetFullPath(path);
        folder = Path.GetDirectoryName(this.path)!;
        this.log = log;
        var removed = DurableFile.RemoveLeftovers(this.path);
        if (removed > 0) log.LogInformation("Removed {Count} unfinished save(s) of {Path}.", removed, this.path);
        if (DurableFile.ProblemWithFolder(folder) is { } reason)
        {
            Problem = new StorageProblem(folder, reason);
            log.LogWarning("The data folder {Folder} cannot be used ({Reason}); progress is kept only while the game runs.", folder, reason);
        }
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
        if (unreadableFileKept) return;
        try
        {
            encoded.ResetWrittenCount();
            using (var writer = new Utf8JsonWriter(encoded, Indented)) WriteJson(writer);
            DurableFile.Write(path, encoded.WrittenSpan);
            if (Problem is not null) log.LogInformation("Progress is saved again in {Path}.", path);
            Problem = null;
        }
        catch (IOException e)
        {
            Problem = new StorageProblem(folder, e.Message);
            log.LogWarning("Progress could not be saved to {Path} ({Reason}); it is kept in memory and saved at the next chance.", path, e.Message);
        }
    }

    private void WriteJson(Utf8JsonWriter writer)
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

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!Path.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (DurableFile.IsStorageFailure(e))
        {
            unreadableFileKept = true;
            Problem = new StorageProblem(folder, $"{path} cannot be read: {e.Message}");
            log.LogWarning("Saved preferences in {Path} cannot be read ({Reason}); the game starts from defaults and leaves the file as it is.",
                path, e.Message);
            return;
        }
        try
        {
            Parse(bytes.AsSpan().StartsWith(ByteOrderMark) ? bytes.AsMemory(ByteOrderMark.Length) : bytes);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) // not JSON, or text that is not UTF-8
        {
            Ints.Clear();
            Strings.Clear();
            Unreadable.Clear();
            SetAside(e.Message);
        }
    }

    private void Parse(ReadOnlyMemory<byte> json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("The top level is not an object.");
        if (root.TryGetProperty("ints", out var ints) && ints.ValueKind == JsonValueKind.Object)
            foreach (var p in ints.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) Ints[p.Name] = v;
                else LeaveOut(p.Name, p.Value);
        if (root.TryGetProperty("strings", out var strings) && strings.ValueKind == JsonValueKind.Object)
            foreach (var p in strings.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) Strings[p.Name] = p.Value.GetString()!;
                else LeaveOut(p.Name, p.Value);
    }

    private void LeaveOut(string key, JsonElement value)
    {
        Unreadable.Add(key);
        var shown = value.GetRawText();
        log.LogWarning("The saved value of {Key} in {Path} is not of its kind ({Value}); it is left out and the rest kept.",
            key, path, shown.Length > 40 ? shown[..40] + "…" : shown);
    }

    private void SetAside(string reason)
    {
        var aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try
        {
            File.Move(path, aside, overwrite: true);
            SetAsidePath = aside;
            log.LogWarning("Saved preferences in {Path} could not be read ({Reason}); kept as {SetAside}, starting from defaults.",
                path, reason, aside);
        }
        catch (Exception e) when (DurableFile.IsStorageFailure(e))
        {
            log.LogWarning("Saved preferences in {Path} could not be read ({Reason}) nor moved aside ({MoveReason}); starting from defaults.",
                path, reason, e.Message);
        }
    }
}
