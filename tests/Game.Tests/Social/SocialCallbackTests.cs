/*
 * Checks what the share, request and graph completions do with an answer, without any dialogs. A
 * ScriptedSocialClient with a ready access token is attached as the network, and a recording host
 * collects the toasts. Each test makes a game call, takes the stored callback from the client's
 * list and invokes it with JSON or an error. The effects are then read from the toasts, the log
 * and the static GameStateManager. Callbacks run inside the test's own call, so no frames are
 * stepped.
 */
using Microsoft.Extensions.Logging;
using TumbleCrate.Game.Tests.Harness;

namespace TumbleCrate.Game.Tests.Social;

/// <summary>How the share, request and graph completions read what the network answers.</summary>
public sealed class SocialCallbackTests : IDisposable
{
    private readonly GameHarness h = new();
    private readonly RecordingAndroidHost host = new();
    private readonly ScriptedSocialClient network;

    public SocialCallbackTests()
    {
        // The token makes the client count as logged in from the start, so no login has to be
        // played through.
        network = new ScriptedSocialClient(h.Engine) { CurrentAccessToken = new AccessToken("42", ["public_profile", "user_friends"]) };
        SocialNetwork.Attach(network);
        HostBridge.AttachStandIn(h.Engine, host);
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Host calls are recorded by method name; the first argument of showToast is its text.
    /// </summary>
    private IEnumerable<string> Toasts => host.Calls.Where(c => c.Method == "showToast").Select(c => (string)c.Args[0]);

    private IEnumerable<string> Errors => h.Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message);

    private static SocialResult Json(string json, bool cancelled = false) => SocialResult.FromJson(json, cancelled);

    /// <summary>
    /// Each row holds an error, the answer's JSON, the cancelled flag and the expected toasts. The
    /// keys in the JSON decide, not the flag: an empty object flagged as cancelled toasts nothing,
    /// while a cancelled key without the flag still toasts the cancellation and wins over a request
    /// key. With an error the JSON is not used at all.
    /// </summary>
    public static TheoryData<string?, string, bool, string[]> RequestOutcomes => new()
    {
        { "no friends to ask", "{}", false, ["no friends to ask"] },
        { null, "{\"cancelled\":true}", true, ["Request cancelled"] },
        { null, "{\"request\":\"9\",\"to\":[\"1\"]}", false, ["Request sent"] },
        { null, "{\"cancelled\":true,\"request\":\"9\"}", false, ["Request cancelled"] },
        { null, "{\"something\":\"else\"}", false, [] },
        { null, "{}", true, [] },
    };

    [Theory]
    [MemberData(nameof(RequestOutcomes))]
    public void A_request_result_is_toasted_by_its_error_or_its_keys(string? error, string json, bool cancelled, string[] toasts)
    {
        FBRequest.RequestChallenge();
        // Exactly one request must have been made, or Single throws.
        var (message, title, callback) = network.Requests.Single();
        Assert.Equal(("Tumble Crate is smashing! Check it out.", "Play Tumble Crate with me!"), (message, title));

        callback(error is null ? Json(json, cancelled) : SocialResult.Failed(error));

        Assert.Equal(toasts, Toasts);
        Assert.Equal("AppRequestCallback", h.Log.Messages.First());
        // Only a failed result is logged as an error; an answer with unknown keys passes quietly.
        Assert.Equal(error is null ? [] : [error], Errors);
    }

    [Fact]
    public void A_share_error_is_logged_only()
    {
        FBShare.ShareBrag();
        network.Shares.Single().Callback(SocialResult.Failed("network down"));

        Assert.Equal(["network down"], Errors);
        Assert.Empty(Toasts);
        // The complete log: the callback's name, then the error, with nothing after it.
        Assert.Equal(["ShareCallback", "network down"], h.Log.Messages);
    }

    [Fact]
    public void Each_kind_of_completion_is_made_once_and_reused_for_every_request()
    {
        // Two rounds in the same order, so that queries 0 to 2 repeat as queries 3 to 5.
        for (var i = 0; i < 2; i++)
        {
            FBShare.ShareBrag();
            FBRequest.RequestChallenge();
            FBGraph.GetPlayerInfo();
            FBGraph.GetFriends();
            FBGraph.GetInvitableFriends();
        }

        Assert.Same(network.Shares[0].Callback, network.Shares[1].Callback);
        Assert.Same(network.Requests[0].Callback, network.Requests[1].Callback);
        // Compares references: query q and query q + 3 come from the same graph call in different
        // rounds.
        for (var q = 0; q < 3; q++) Assert.Same(network.Queries[q].Callback, network.Queries[q + 3].Callback);
        // The three graph calls must not share one callback, since each reads its answer
        // differently.
        Assert.Equal(3, network.Queries.Take(3).Select(q => q.Callback).Distinct().Count());
    }

    [Fact]
    public void The_graph_queries_ask_for_the_profile_and_both_friend_lists()
    {
        FBGraph.GetPlayerInfo();
        FBGraph.GetFriends();
        FBGraph.GetInvitableFriends();

        // The whole text is compared, including field order, picture sizes and limit; the player's
        // picture is asked for at 120 and the friends' at 128.
        Assert.Equal([
            "/me?fields=id,first_name,picture.width(120).height(120)",
            "/me/friends?fields=id,first_name,picture.width(128).height(128)&limit=100",
            "/me/invitable_friends?fields=id,first_name,picture.width(128).height(128)&limit=100",
        ], network.Queries.Select(q => q.Query));
    }

    [Fact]
    public void Graph_errors_are_logged_and_the_social_state_keeps_what_it_had()
    {
        GameStateManager.Username = "Earlier";
        // A filled list, so that a failed answer that cleared or replaced it would show.
        GameStateManager.Friends = [new Dictionary<string, object?> { ["id"] = "1" }];
        FBGraph.GetPlayerInfo();
        FBGraph.GetFriends();
        network.Queries[0].Callback(SocialResult.Failed("expired"));
        network.Queries[1].Callback(SocialResult.Failed("expired"));

        Assert.Equal("Earlier", GameStateManager.Username);
        Assert.Single(GameStateManager.Friends);
        Assert.Equal(["GetPlayerInfoCallback", "expired", "GetFriendsCallback", "expired"], h.Log.Messages);
    }

    /// <summary>
    /// Only a first_name that is text replaces the name; a missing one or the number 7 leaves
    /// "Before" in place.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":\"1\",\"first_name\":\"Zoe\"}", "Zoe")]
    [InlineData("{\"id\":\"1\"}", "Before")]
    [InlineData("{\"id\":\"1\",\"first_name\":7}", "Before")]
    public void The_player_name_is_taken_when_the_profile_has_one(string json, string name)
    {
        GameStateManager.Username = "Before";
        FBGraph.GetPlayerInfo();
        network.Queries.Single().Callback(Json(json));

        Assert.Equal(name, GameStateManager.Username);
        Assert.Equal(["GetPlayerInfoCallback", json], h.Log.Messages);
        // These profiles carry no picture, so no root object for running a coroutine may have been
        // created.
        Assert.Null(h.Root(Coroutiner.ObjectName));
    }

    [Theory]
    [InlineData("{\"data\":[{\"id\":\"1\"},{\"id\":\"2\"}]}", 2)]
    [InlineData("{\"data\":[]}", 0)]
    [InlineData("{\"data\":\"not a list\"}", -1)]
    [InlineData("{}", -1)]
    public void A_friend_list_is_taken_only_from_a_data_list(string json, int count)
    {
        FBGraph.GetFriends();
        network.Queries.Single().Callback(Json(json));

        // -1 stands for a list that was never set, which keeps it apart from the 0 of an empty
        // list that was accepted.
        Assert.Equal(count, GameStateManager.Friends?.Count ?? -1);
    }

    [Fact]
    public void An_empty_friend_list_is_replaced_and_a_filled_one_appended_to()
    {
        // The three queries are sent before any is answered, so what counts is the list at the
        // time of each answer, not at the time of asking.
        FBGraph.GetFriends();
        FBGraph.GetInvitableFriends();
        FBGraph.GetFriends();
        // The first answer leaves an empty list, the second replaces it with a, and the third is
        // appended to that, giving a, b, c.
        network.Queries[0].Callback(Json("{\"data\":[]}"));
        network.Queries[1].Callback(Json("{\"data\":[{\"id\":\"a\"}]}"));
        network.Queries[2].Callback(Json("{\"data\":[{\"id\":\"b\"},{\"id\":\"c\"}]}"));

        Assert.Equal(["a", "b", "c"], GameStateManager.Friends!.Select(f => ((IReadOnlyDictionary<string, object?>)f!)["id"]));
    }

    [Fact]
    public void The_launch_event_reaches_the_network()
    {
        FBAppEvents.LaunchEvent();
        FBAppEvents.LaunchEvent();
        // Launch events are passed on one for one, without dropping repeats.
        Assert.Equal(2, network.Activations);
    }

    /// <summary>
    /// Each level of picture, data and url may be missing or of the wrong type; the result is then
    /// null instead of an exception.
    /// </summary>
    public static TheoryData<string, string?> PictureLinks => new()
    {
        { "{\"picture\":{\"data\":{\"url\":\"http://p.example/a.png\"}}}", "http://p.example/a.png" },
        { "{}", null },
        { "{\"picture\":{}}", null },
        { "{\"picture\":{\"data\":{}}}", null },
        { "{\"picture\":{\"data\":{\"url\":5}}}", null },
        { "{\"picture\":\"http://p.example/a.png\"}", null },
    };

    [Theory]
    [MemberData(nameof(PictureLinks))]
    public void The_picture_link_is_read_from_picture_data_url(string json, string? link) =>
        Assert.Equal(link, GraphUtil.DeserializePictureURL(GraphJson.ParseObject(json)!));

    [Fact]
    public void Results_read_whole_numbers_as_longs_and_other_numbers_as_doubles()
    {
        var result = GraphJson.ParseObject("{\"n\":120,\"f\":1.5,\"b\":true,\"z\":null,\"l\":[1,\"a\"],\"o\":{\"k\":\"v\"}}")!;

        Assert.Equal(120L, Assert.IsType<long>(result["n"]));
        Assert.Equal(1.5, Assert.IsType<double>(result["f"]));
        Assert.Equal(true, result["b"]);
        Assert.Null(result["z"]);
        // The number rule holds inside nested lists as well: 1 is read as a long there too.
        Assert.Equal([1L, "a"], Assert.IsType<List<object?>>(result["l"]));
        Assert.Equal("v", Assert.IsType<Dictionary<string, object?>>(result["o"])["k"]);
        // A valid array at the top level and malformed text both give null, so callers check for
        // null and need not catch.
        Assert.Null(GraphJson.ParseObject("[1,2]"));
        Assert.Null(GraphJson.ParseObject("{ broken"));
    }
}
