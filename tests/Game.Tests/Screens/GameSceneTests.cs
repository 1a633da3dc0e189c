/*
 * Checks the loaded game scene against what the battle view relies on: child names, component
 * references, the objects that start active, packaged pictures and prefabs, button bindings and
 * the camera's music. xUnit builds the class anew for each test case, so the constructor loads a
 * scene of its own into a new harness and Dispose releases it afterwards. Only the music check
 * steps a frame itself; the other tests look at the scene as loading left it.
 */
using TumbleCrate.Engine;
using TumbleCrate.Engine.Audio;
using TumbleCrate.Engine.Content;
using TumbleCrate.Engine.Rendering;
using TumbleCrate.Engine.UI;
using TumbleCrate.Game.Tests.Harness;
using static TumbleCrate.Game.Tests.Harness.GameHarness;

namespace TumbleCrate.Game.Tests.Screens;

/// <summary>The game scene as design data: what the screens look up in it, and what it starts with.</summary>
public sealed class GameSceneTests : IDisposable
{
    private readonly GameHarness h = new();

    public GameSceneTests() => h.LoadGameScene();

    public void Dispose() => h.Dispose();

    private BattleView View => h.Battle;

    /// <summary>
    /// Each key is a path of names from the battle view's own object, split at the slashes:
    /// "gameView/Panel" goes to the child gameView, then to its child Panel, and the listed names
    /// are looked up there. Renaming a child in the scene means changing its row as well.
    /// </summary>
    public static TheoryData<string, string[]> NamedChildren => new()
    {
        { "mainView", ["btnstart", "btnset", "btnshare", "btnrank", "btnshop"] },
        { "gameView", ["Panel", "pausePanel", "touchPanel"] },
        { "gameView/Panel", ["Image_gold", "Image_ads"] },
        { "faildPanel", ["Text_score", "Text", "btnset", "btnshare", "btnrank", "Button", "Btnrate", "btnshop", "btnads2", "btnrate2"] },
        { "setView", ["sound", "music", "btnback", "tnf", "btnads"] },
        { "setView/sound", ["Button"] },
        { "setView/music", ["Button"] },
        { "rateView", ["Image"] },
        { "rewardPanel", ["Image"] },
    };

    [Theory]
    [MemberData(nameof(NamedChildren))]
    public void Every_child_the_screens_look_up_by_name_is_there(string path, string[] names)
    {
        var parent = View.GameObject;
        foreach (var part in path.Split('/')) parent = Child(parent, part);
        foreach (var name in names)
        {
            var child = Child(parent, name);
            // A plain object with the right name is not enough: without a RectTransform it has no
            // place in the canvas layout.
            Assert.NotNull(child.GetComponent<RectTransform>());
        }
    }

    [Fact]
    public void The_view_references_point_into_its_own_canvas()
    {
        var root = View.GameObject.Transform;
        var references = new Component[]
        {
            View.m_gloeText, View.m_scoreText, View.m_txtRelifeTime, View.m_teachPane, View.m_reawrdTxt, View.m_logo1, View.m_logo2,
        };
        // These components may sit at any depth, so their whole parent chain is climbed, while the
        // panels in the next check must be direct children of the root.
        foreach (var c in references) Assert.True(IsBelow(c.Transform, root), $"{c.GameObject.Name} should be on the battle view's canvas");
        foreach (var o in new[] { View.m_faildPanel, View.m_mainView, View.m_gameView, View.m_setView, View.m_exitView, View.m_rateView, View.m_rewardPanel, View.m_shopPanel })
            Assert.Same(root, o.Transform.Parent);
        // IsBelow would accept a text on the wrong panel, so the countdown and the reward text are
        // also tied to their exact parents.
        Assert.Same(View.m_txtRelifeTime.Transform.Parent!.GameObject, Child(View.m_gameView, "Panel"));
        Assert.Same(View.m_reawrdTxt.Transform.Parent!.GameObject, Child(View.m_rewardPanel, "Image"));
        Assert.Equal(8, View.m_rolePrefabs.Length);
        Assert.True(View.m_mapPrefabs.Length >= 2, "the last map is never drawn, so at least two are listed");
        // The lists hold resource names, so loading each one finds a name that has no prefab
        // behind it.
        Assert.All(View.m_mapPrefabs.Concat(View.m_rolePrefabs), p => Assert.NotNull(h.Engine.Resources.Load<GameObject>(p)));
        Assert.False(View.m_eftWater.IsTemplate);
        Assert.False(View.m_deadEft.GameObject.IsTemplate);
    }

    private static bool IsBelow(Transform t, Transform root)
    {
        // The climb starts at t itself, so the root counts as below itself, and it ends with false
        // once an object without a parent has been passed.
        for (var p = t; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    [Fact]
    public void At_creation_only_the_main_menu_the_coins_and_the_logos_show()
    {
        // Only direct children are read, in child order, and the comparison is by sequence, so
        // moving a layer among its siblings fails the test just as showing one more does.
        var shown = View.GameObject.Transform.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.Name);
        // The feedback's layers are always there, empty until an event puts a piece on them.
        Assert.Equal(new[] { "mainView", "coinBar", "flyingCoins", "confetti", "logo2", "logo1" }, shown);
        foreach (var layer in new[] { "flyingCoins", "confetti" })
            Assert.All(Child(View.GameObject, layer).Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));
        // ActiveSelf is the object's own flag, so it can be checked while the panel around it is
        // hidden. A button left active here would appear along with its panel unless something hid
        // it first.
        Assert.False(Child(View.m_faildPanel, "btnads2").ActiveSelf);
        Assert.False(Child(View.m_faildPanel, "btnrate2").ActiveSelf);
        Assert.False(Child(Child(View.m_gameView, "Panel"), "Image_gold").ActiveSelf);
        Assert.False(Child(Child(View.m_gameView, "Panel"), "Image_ads").ActiveSelf);
    }

    [Fact]
    public void Every_picture_the_scene_names_is_packaged()
    {
        var images = new List<UiImage>();
        foreach (var root in h.Engine.RootObjects) root.GetComponentsInChildren(images);
        // With no images found, the loop below would check nothing and the test would pass.
        Assert.NotEmpty(images);
        foreach (var image in images)
            if (image.Sprite is { } path)
                Assert.True(h.Engine.Resources.Load<Picture>(path) is not null, $"'{image.GameObject.Name}' shows '{path}', which is not packaged");
    }

    [Fact]
    public void Every_bound_button_calls_a_handler_of_the_view_the_shop_or_the_video_client()
    {
        var buttons = new List<UiButton>();
        foreach (var root in h.Engine.RootObjects) root.GetComponentsInChildren(buttons);
        var bound = buttons.Where(b => b.Handler is not null).ToList();
        // Assert.All also passes on an empty list, so one known binding is required first. Buttons
        // without a handler are left out of the list.
        Assert.Contains(bound, b => b.GameObject.Name == "btnstart" && b.Handler == nameof(BattleView.keyStart));
        var shop = View.m_shopPanel.GetComponent<ShopView>();
        Assert.All(bound, b => Assert.True(b.Target == View || b.Target == shop || b.Target is VideoAdOverlay, $"{b.GameObject.Name} is bound to {b.Target}"));
    }

    [Fact]
    public void The_main_camera_carries_the_start_up_component_and_the_looping_music()
    {
        h.Step();
        var camera = h.Engine.MainCamera!.GameObject;
        Assert.NotNull(camera.GetComponent<MainCamera>());
        var music = camera.GetComponent<AudioPlayer>()!;
        // The camera's player and the audio manager's common player must be one object, so the
        // clip, loop and playing checks below hold for both.
        Assert.Same(music, AudioManager.m_commonPlayer);
        Assert.Equal("music", music.Clip!.Name);
        Assert.True(music.Loop && music.IsPlaying);
        Assert.NotNull(h.Root("bigSnake"));
    }
}
