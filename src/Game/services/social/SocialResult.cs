/// <summary>
/// What a social-network request answers, as the completions read it: an error text (null on success), the
/// result as a dictionary (texts, numbers, flags, nested dictionaries and lists), the raw result text it was read
/// from, and whether the player cancelled.
/// </summary>
public sealed class SocialResult
{
    public string? Error { get; init; }
    public IReadOnlyDictionary<string, object?>? ResultDictionary { get; init; }
    public string RawResult { get; init; } = "";
    public bool Cancelled { get; init; }

    /// <summary>A result whose dictionary and raw text are the same JSON object.</summary>
    public static SocialResult FromJson(string rawJson, bool cancelled = false) =>
        new() { RawResult = rawJson, ResultDictionary = GraphJson.ParseObject(rawJson), Cancelled = cancelled };

    public static SocialResult Failed(string error) => new() { Error = error };
}

/// <summary>The logged-in user as the network knows it: the user id and the permissions granted at login.</summary>
public sealed record AccessToken(string UserId, IReadOnlyList<string> Permissions);
