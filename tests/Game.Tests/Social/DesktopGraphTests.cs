/*
 * Exercises the graph side of the desktop social client, both through the FBGraph calls that fill
 * GameStateManager and through raw query strings. SocialWorld supplies an initialised client, and
 * most tests log in first, since a query without an access token is refused. Answers arrive one
 * frame after the call, so each test has to step the engine before it looks at a result. Refusals
 * come back as a result with an error text, not as an exception.
 */
using Microsoft.Extensions.Logging;

namespace TumbleCrate.Game.Tests.Social;

/// <summary>Graph queries answered by the desktop network from the local profile, and the queries it refuses.</summary>
public sealed class DesktopGraphTests : IDisposable
{
    private readonly SocialWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Sends one query and returns its answer. The callback must not have run when Api returns and
    /// must have run after a single step; a client that answers early fails the assertion, and one
    /// that answers late throws.
    /// </summary>
    private SocialResult Query(string query)
    {
        SocialResult? answer = null;
        w.Client.Api(query, r => answer = r);
        Assert.Null(answer);
        w.H.Step();
        return answer ?? throw new InvalidOperationException("The query was not answered in the next frame.");
    }

    /// <summary>
    /// Nested graph objects come back as plain objects, so each level needs this cast before a
    /// field can be read.
    /// </summary>
    private static IReadOnlyDictionary<string, object?> Record(object? o) => (IReadOnlyDictionary<string, object?>)o!;

    /// <summary>The graph part of the battle view's login completion.</summary>
    private static void FetchProfile()
    {
        FBGraph.GetPlayerInfo();
        FBGraph.GetFriends();
        FBGraph.GetInvitableFriends();
    }

    [Fact]
    public void After_login_the_profile_and_both_friend_lists_fill_the_social_state()
    {
        w.LogIn(FetchProfile);
        w.H.Step();

        Assert.Equal("Ada", GameStateManager.Username);
        Assert.Null(GameStateManager.UserTexture);
        // Bo and Cy are the friends, Di, Ed and Flo the invitable ones; both lists end up in the
        // one Friends list, in the order of the calls.
        Assert.Equal(["Bo", "Cy", "Di", "Ed", "Flo"], GameStateManager.Friends!.Select(f => Record(f)["first_name"]));
        // The login logs its own callback name, which is filtered out to leave the three graph
        // callbacks in order.
        Assert.Equal(["GetPlayerInfoCallback", "GetFriendsCallback", "GetInvitableFriendsCallback"],
            w.H.Log.Messages.Where(m => m.EndsWith("Callback") && m != "LoginCallback"));
    }

    [Fact]
    public void Every_login_appends_the_friend_lists_again()
    {
        w.LogIn(FetchProfile);
        w.H.Step();
        w.LogIn(FetchProfile);
        w.H.Step();

        // Nothing is cleared or merged between logins: 5 entries from the first and the same 5
        // from the second make 10.
        Assert.Equal(10, GameStateManager.Friends!.Count);
    }

    [Fact]
    public void The_profile_answers_only_the_fields_asked_for_and_its_picture_when_it_has_one()
    {
        // The picture link is set before the restart and the new login, so that the client that
        // answers has started with it.
        w.H.Settings.SocialProfilePictureUrl = "https://pictures.example/ada.png";
        w.Restart();
        w.Initialise();
        w.LogIn();

        var me = Query(FBGraph.PlayerInfoQuery);
        Assert.Null(me.Error);
        Assert.Equal(["id", "first_name", "picture"], me.ResultDictionary!.Keys);
        Assert.Equal("https://pictures.example/ada.png", GraphUtil.DeserializePictureURL(me.ResultDictionary));
        Assert.Equal(120L, Record(Record(me.ResultDictionary["picture"])["data"])["width"]);
        // The parsed dictionary and the raw JSON text have to describe the same answer.
        Assert.Equal(me.ResultDictionary, GraphJson.ParseObject(me.RawResult));

        var idOnly = Query("/me?fields=id");
        Assert.Equal(["id"], idOnly.ResultDictionary!.Keys);
    }

    [Fact]
    public void A_limit_cuts_a_friend_page_and_the_summary_counts_them_all()
    {
        w.LogIn();

        var page = Query("/me/invitable_friends?fields=first_name&limit=2").ResultDictionary!;

        Assert.Equal(["Di", "Ed"], ((List<object?>)page["data"]!).Select(f => Record(f)["first_name"]));
        // The limit cuts the data to 2 entries, while total_count still reports all 3 invitable
        // friends.
        Assert.Equal(3L, Record(page["summary"])["total_count"]);
    }

    [Theory]
    [InlineData("/me/../admin")]
    [InlineData("//evil.example/me")]
    [InlineData("http://evil.example/me")]
    [InlineData("/me%2Ffriends")]
    [InlineData("/me.json")]
    [InlineData("/me?fields=id#fragment")]
    [InlineData("/me?fields=id\n")]
    [InlineData("/me?fields=id&fields=first_name")]
    [InlineData("/me?access_token=stolen")]
    [InlineData("/me?fields=id,first name")]
    [InlineData("/me?fields=picture.width(120).depth(3)")]
    [InlineData("/me/friends?limit=0")]
    [InlineData("/me/friends?limit=-1")]
    [InlineData("/me/friends?limit=99999")]
    [InlineData("me")]
    [InlineData("")]
    public void A_query_that_could_reach_past_its_path_is_refused(string query)
    {
        // Logging in first rules out the missing access token as the cause of the error.
        w.LogIn();

        var answer = Query(query);

        Assert.NotNull(answer.Error);
        Assert.Null(answer.ResultDictionary);
    }

    [Theory]
    [InlineData("/me/feed", "Unknown graph path /me/feed.")]
    [InlineData("/someone", "Unknown graph path /someone.")]
    public void An_unknown_path_is_an_error(string query, string error)
    {
        w.LogIn();
        Assert.Equal(error, Query(query).Error);
    }

    [Fact]
    public void Without_a_login_the_graph_refuses_every_query()
    {
        Assert.StartsWith("An active access token", Query(FBGraph.PlayerInfoQuery).Error);
    }

    [Fact]
    public void Friends_stay_hidden_when_the_friend_permission_was_declined()
    {
        // user_friends is not among the permissions requested, and publish_actions is requested
        // but absent from the granted list, which leaves public_profile alone.
        w.Client.LogInWithReadPermissions(["public_profile", "publish_actions"], _ => { });
        w.Press("Confirm");

        Assert.Equal(["public_profile"], w.Client.CurrentAccessToken!.Permissions);
        Assert.Equal("The user_friends permission has not been granted.", Query(FBGraph.FriendsQuery).Error);
        Assert.Null(Query(FBGraph.PlayerInfoQuery).Error);
    }

    [Fact]
    public void The_app_activation_is_logged_once_initialised()
    {
        FBAppEvents.LaunchEvent();
        Assert.Contains(w.H.Log.Entries, e => e.Level == LogLevel.Information && e.Message.Contains(SocialWorld.AppId) && e.Message.Contains("activated"));
    }
}
