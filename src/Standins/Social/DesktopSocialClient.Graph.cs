/*
 * Answers a graph query in one pass: Api has Reply check the state, parse the text and pick the
 * path, and Record or Page builds the dictionaries that Answer turns into JSON. The result,
 * failure or not, reaches the callback through Complete, which posts it to the main thread.
 * RecipientIds serves AppRequest and builds its people the same way as the friend queries, so the
 * ids agree between the two.
 */
namespace TumbleCrate.Standins;

/// <summary>Graph queries answered from the local profile.</summary>
public sealed partial class DesktopSocialClient
{
    /// <summary>Records per page when a query gives no limit.</summary>
    public const int DefaultLimit = 25;

    private static readonly GraphField[] DefaultFields = [new("id", null, null), new("first_name", null, null)];

    private sealed record Person(string Id, string FirstName, string PictureUrl);

    public void Api(string query, Action<SocialResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Complete(callback, Reply(query));
    }

    private SocialResult Reply(string query)
    {
        // The checks run in this order, so a malformed query is reported as such even when nobody
        // is logged in.
        if (!IsInitialized) return SocialResult.Failed("The social network is not initialised.");
        if (!GraphQuery.TryParse(query, out var q, out var error)) return SocialResult.Failed(error);
        if (CurrentAccessToken is not { } token) return SocialResult.Failed("An active access token must be used to query information about the current user.");
        var fields = q.Fields.Count == 0 ? DefaultFields : q.Fields;
        // The permission arm must stay above the two friend arms, because the first match wins.
        // "/me" needs only a token.
        return q.Path switch
        {
            "/me" => Answer(Record(new Person(profile.Id, profile.FirstName, profile.PictureUrl), fields)),
            "/me/friends" or "/me/invitable_friends" when !token.Permissions.Contains("user_friends") =>
                SocialResult.Failed("The user_friends permission has not been granted."),
            "/me/friends" => Page(People("friend", profile.Friends), fields, q.Limit),
            "/me/invitable_friends" => Page(People("invitable", profile.InvitableFriends), fields, q.Limit),
            _ => SocialResult.Failed("Unknown graph path " + q.Path + "."),
        };
    }

    /// <summary>Everyone a request reaches: friends who play and friends who can be invited.</summary>
    private List<object?> RecipientIds()
    {
        var ids = new List<object?>();
        foreach (var p in People("friend", profile.Friends)) ids.Add(p.Id);
        foreach (var p in People("invitable", profile.InvitableFriends)) ids.Add(p.Id);
        return ids;
    }

    /// <summary>
    /// An id is made from the kind, the position and the name, such as "friend0" with the first
    /// name in the list, so reordering the names in the settings changes what the ids are made
    /// from. The picture address is left empty.
    /// </summary>
    private static List<Person> People(string kind, IReadOnlyList<string> names)
    {
        var people = new List<Person>(names.Count);
        for (var i = 0; i < names.Count; i++) people.Add(new Person(SocialProfile.LocalId(kind + i, names[i]), names[i], ""));
        return people;
    }

    private static SocialResult Page(List<Person> people, IReadOnlyList<GraphField> fields, int? limit)
    {
        var data = new List<object?>();
        foreach (var p in people)
        {
            // Tested before adding, so a limit of 2 over five people gives two records, while
            // total_count below still says 5. No paging link is given for the rest.
            if (data.Count == (limit ?? DefaultLimit)) break;
            data.Add(Record(p, fields));
        }
        return Answer(new Dictionary<string, object?> { ["data"] = data, ["summary"] = new Dictionary<string, object?> { ["total_count"] = people.Count } });
    }

    /// <summary>The fields asked for that the person has; a field this network does not know is left out.</summary>
    private static Dictionary<string, object?> Record(Person p, IReadOnlyList<GraphField> fields)
    {
        // Keyed by field name, so a field asked for twice is written once.
        var record = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var f in fields)
        {
            switch (f.Name)
            {
                case "id": record["id"] = p.Id; break;
                // Both names give the first name, each under the key that was asked for.
                case "first_name" or "name": record[f.Name] = p.FirstName; break;
                // Without a web address the picture is left out, like an unknown field.
                case "picture" when SocialNetwork.IsWebAddress(p.PictureUrl, out _):
                    // The size asked for is only echoed and the address stays the same; a missing
                    // side becomes 50, so "picture.width(120)" answers 120 by 50.
                    record["picture"] = new Dictionary<string, object?>
                    {
                        ["data"] = new Dictionary<string, object?> { ["url"] = p.PictureUrl, ["width"] = f.Width ?? 50, ["height"] = f.Height ?? 50, ["is_silhouette"] = false },
                    };
                    break;
            }
        }
        return record;
    }
}
