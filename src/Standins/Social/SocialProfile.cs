using System.Globalization;

namespace TumbleCrate.Standins;

/// <summary>
/// The local player as the desktop social network knows them: a first name, an optional picture link, and the
/// first names of friends who play and of friends who can be invited. Ids are derived from the names, so they
/// stay the same from one run to the next.
/// </summary>
public sealed record SocialProfile(string FirstName, string PictureUrl, IReadOnlyList<string> Friends, IReadOnlyList<string> InvitableFriends)
{
    /// <summary>A profile someone can log in as.</summary>
    public bool IsSet => !string.IsNullOrWhiteSpace(FirstName);

    public string Id => LocalId("me", FirstName);

    /// <summary>The profile of the social settings.</summary>
    public static SocialProfile FromSettings(GameSettings settings) => new(settings.SocialProfileName.Trim(), settings.SocialProfilePictureUrl.Trim(),
        settings.SocialFriends, settings.SocialInvitableFriends);

    /// <summary>A numeric id in the network's style, from a kind and a name (FNV-1a).</summary>
    public static string LocalId(string kind, string name)
    {
        var hash = 14695981039346656037UL;
        foreach (var ch in kind + ":" + name)
        {
            hash ^= ch;
            hash *= 1099511628211UL;
        }
        return (100000000000000UL + hash % 900000000000000UL).ToString(CultureInfo.InvariantCulture);
    }
}
