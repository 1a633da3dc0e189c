/*
 * Queries the attached social client and keeps what the replies hold in GameStateManager's static
 * state, which outlasts a single login. With no client attached, the queries do nothing. A reply
 * must first pass Succeeded; the profile reply then sets the name and starts a picture download,
 * whose own callback stores the picture later. Both friend replies end in CacheFriends, so they
 * share one list, in the order the replies arrive.
 */
using Microsoft.Extensions.Logging;
using TumbleCrate.Engine.Content;

/// <summary>Graph queries that fill <see cref="GameStateManager"/> after a login.</summary>
public static class FBGraph
{
    public const string PlayerInfoQuery = "/me?fields=id,first_name,picture.width(120).height(120)";
    public const string FriendsQuery = "/me/friends?fields=id,first_name,picture.width(128).height(128)&limit=100";
    public const string InvitableFriendsQuery = "/me/invitable_friends?fields=id,first_name,picture.width(128).height(128)&limit=100";

    private static readonly Action<SocialResult> getPlayerInfoCallback = GetPlayerInfoCallback;
    private static readonly Action<SocialResult> getFriendsCallback = GetFriendsCallback;
    private static readonly Action<SocialResult> getInvitableFriendsCallback = GetInvitableFriendsCallback;
    private static readonly Action<Picture> userPictureCallback = OnUserPicture;

    /// <summary>The user's first name and picture, into <see cref="GameStateManager.Username"/> and <see cref="GameStateManager.UserTexture"/>.</summary>
    public static void GetPlayerInfo() => SocialNetwork.Client?.Api(PlayerInfoQuery, getPlayerInfoCallback);

    /// <summary>Friends who play, appended to <see cref="GameStateManager.Friends"/>.</summary>
    public static void GetFriends() => SocialNetwork.Client?.Api(FriendsQuery, getFriendsCallback);

    /// <summary>Friends who can be invited, appended to <see cref="GameStateManager.Friends"/>.</summary>
    public static void GetInvitableFriends() => SocialNetwork.Client?.Api(InvitableFriendsQuery, getInvitableFriendsCallback);

    private static void GetPlayerInfoCallback(SocialResult result)
    {
        if (!Succeeded(result, "GetPlayerInfoCallback") || result.ResultDictionary is not { } user) return;
        if (user.TryGetValue("first_name", out var name) && name is string firstName) GameStateManager.Username = firstName;
        // Name and picture are handled apart, so a record lacking one still fills the other. Until
        // the download calls back, and for good if it fails, UserTexture keeps its earlier value.
        if (GraphUtil.DeserializePictureURL(user) is { } link) GraphUtil.LoadImgFromURL(link, userPictureCallback);
    }

    private static void OnUserPicture(Picture picture)
    {
        if (picture.Width > 0 && picture.Height > 0) GameStateManager.UserTexture = picture;
    }

    private static void GetFriendsCallback(SocialResult result)
    {
        if (Succeeded(result, "GetFriendsCallback")) CacheFriends(result);
    }

    private static void GetInvitableFriendsCallback(SocialResult result)
    {
        if (Succeeded(result, "GetInvitableFriendsCallback")) CacheFriends(result);
    }

    private static bool Succeeded(SocialResult result, string callbackName)
    {
        var log = SocialNetwork.Log;
        if (SocialNetwork.Failed(result, callbackName, log)) return false;
        log.LogInformation("{RawResult}", result.RawResult);
        return true;
    }

    // Every login appends again: the list grows by the same friends at each login of the process.
    private static void CacheFriends(SocialResult result)
    {
        // A missing "data" key or one that is not a list leaves the cached friends untouched.
        if (result.ResultDictionary?.GetValueOrDefault("data") is not List<object?> friends) return;
        // The first list is adopted rather than copied, and later replies grow that same object: 3
        // friends followed by 2 invitable ones leave 5 entries.
        if (GameStateManager.Friends is { Count: > 0 } cached) cached.AddRange(friends);
        else GameStateManager.Friends = friends;
    }
}
