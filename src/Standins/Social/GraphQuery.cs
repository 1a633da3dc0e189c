using System.Globalization;
using System.Text.RegularExpressions;

namespace TumbleCrate.Standins;

/// <summary>One field of a graph query, with the picture size it asks for ("picture.width(120).height(120)").</summary>
internal sealed record GraphField(string Name, int? Width, int? Height);

/// <summary>
/// A graph GET as the desktop network reads it. Only plain paths of word segments and the "fields" and "limit"
/// parameters are taken; anything else (dots, escapes, fragments, other parameters, spaces) is refused rather than
/// guessed at, so a query cannot reach past the path it names.
/// </summary>
internal sealed partial record GraphQuery(string Path, IReadOnlyList<GraphField> Fields, int? Limit)
{
    public const int MaxLength = 512;
    public const int MaxLimit = 1000;

    public static bool TryParse(string query, out GraphQuery parsed, out string error)
    {
        parsed = null!;
        if (string.IsNullOrEmpty(query) || query.Length > MaxLength) return Refuse("The graph query is empty or too long.", out error);
        var mark = query.IndexOf('?');
        var path = mark < 0 ? query : query[..mark];
        if (!PathPattern().IsMatch(path)) return Refuse("The graph path is not a plain path of word segments.", out error);
        var fields = new List<GraphField>();
        int? limit = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var pair in mark < 0 ? Array.Empty<string>() : query[(mark + 1)..].Split('&'))
        {
            var eq = pair.IndexOf('=');
            var key = eq < 0 ? pair : pair[..eq];
            var value = eq < 0 ? "" : pair[(eq + 1)..];
            if (!seen.Add(key)) return Refuse("A graph query parameter is given twice.", out error);
            switch (key)
            {
                case "fields":
                    foreach (var item in value.Split(','))
                    {
                        var m = FieldPattern().Match(item);
                        if (!m.Success) return Refuse("A graph field is malformed.", out error);
                        fields.Add(new GraphField(m.Groups["name"].Value, Size(m, "width"), Size(m, "height")));
                    }
                    break;
                case "limit":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n is < 1 or > MaxLimit)
                        return Refuse($"The graph limit must be a number from 1 to {MaxLimit}.", out error);
                    limit = n;
                    break;
                default:
                    return Refuse("The graph query has a parameter other than fields and limit.", out error);
            }
        }
        parsed = new GraphQuery(path, fields, limit);
        error = "";
        return true;
    }

    private static bool Refuse(string why, out string error)
    {
        error = why;
        return false;
    }

    private static int? Size(Match m, string group) =>
        m.Groups[group].Success ? int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture) : null;

    [GeneratedRegex(@"^(/[A-Za-z0-9_]{1,64}){1,4}\z")]
    private static partial Regex PathPattern();

    [GeneratedRegex(@"^(?<name>[a-z_]{1,32})(\.width\((?<width>[0-9]{1,4})\))?(\.height\((?<height>[0-9]{1,4})\))?\z")]
    private static partial Regex FieldPattern();
}
