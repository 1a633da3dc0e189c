using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace TumbleCrate.Standins;

/// <summary>Analytics events kept as JSON lines ({"time", "event", "param"}) appended to one file.</summary>
internal sealed class AnalyticsLog(string path, ILogger log)
{
    public const string FileName = "analytics.jsonl";

    public string Path { get; } = path;

    public void Append(string eventName, string param)
    {
        var line = new MemoryStream();
        using (var json = new Utf8JsonWriter(line))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTime.UtcNow);
            json.WriteString("event", eventName);
            json.WriteString("param", param);
            json.WriteEndObject();
        }
        line.WriteByte((byte)'\n');
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
            using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
            line.WriteTo(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("The analytics event {Event} could not be written to {Path}: {Reason}", eventName, Path, e.Message);
        }
    }
}
