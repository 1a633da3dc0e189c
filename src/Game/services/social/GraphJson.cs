using System.Text.Json;

/// <summary>
/// JSON results as the social completions read them: objects become dictionaries, arrays lists, whole numbers
/// longs, other numbers doubles; texts, flags and nulls stay as they are.
/// </summary>
public static class GraphJson
{
    /// <summary>The JSON object in <paramref name="json"/>, or null when the text is not one.</summary>
    public static Dictionary<string, object?>? ParseObject(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? ReadObject(doc.RootElement) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static string Write(IReadOnlyDictionary<string, object?> result) => JsonSerializer.Serialize(result);

    private static Dictionary<string, object?> ReadObject(JsonElement e)
    {
        var d = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject()) d[p.Name] = Read(p.Value);
        return d;
    }

    private static object? Read(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => ReadObject(e),
        JsonValueKind.Array => ReadArray(e),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.TryGetInt64(out var l) ? (object)l : e.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    private static List<object?> ReadArray(JsonElement e)
    {
        var list = new List<object?>(e.GetArrayLength());
        foreach (var item in e.EnumerateArray()) list.Add(Read(item));
        return list;
    }
}
