/*
 * Checks which scene the program opens first, given an optional name asked for, the game's
 * preferred first scene and the registered scenes. With nothing registered and nothing asked the
 * choice is null.
 */
using TumbleCrate.Content;
using TumbleCrate.Desktop.Launch;
using TumbleCrate.Engine.Content;

namespace TumbleCrate.Desktop.Tests;

public sealed class StartSceneTests
{
    private static SceneRegistry Scenes(params string[] names)
    {
        var scenes = new SceneRegistry();
        // Choosing looks at names alone, so the scene builders can be empty.
        foreach (var n in names) scenes.Register(n, _ => { });
        return scenes;
    }

    [Theory]
    [InlineData(null, new[] { "GameScene", GameContent.FirstScene }, GameContent.FirstScene)]
    [InlineData(null, new[] { "GameScene", "Other" }, "GameScene")]
    [InlineData("Other", new[] { GameContent.FirstScene, "Other" }, "Other")]
    [InlineData(null, new string[0], null)]
    public void The_start_scene_is_the_asked_one_then_the_game_s_first_then_the_first_registered(string? asked, string[] registered, string? expected) =>
        Assert.Equal(expected, StartScene.Choose(asked, GameContent.FirstScene, Scenes(registered)));

    [Fact]
    public void Asking_for_an_unknown_scene_names_the_registered_ones()
    {
        // The message must repeat the wrong name and list the registered ones in order, so the
        // user can correct it.
        var e = Assert.Throws<ArgumentException>(() => StartScene.Choose("Nope", GameContent.FirstScene, Scenes("A", "B")));
        Assert.Contains("'Nope'", e.Message);
        Assert.Contains("A, B", e.Message);
    }
}
