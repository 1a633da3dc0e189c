using System.Numerics;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Content;
using TumbleCrate.Engine.UI;
using TumbleCrate.Game.Tests.Harness;

namespace TumbleCrate.Game.Tests.Startup;

public sealed class SplashTests : IDisposable
{
    private const string Arrived = "arrived in the game scene";

    private readonly GameHarness h = new();

    public SplashTests() =>
        // Stands in for the game scene: only the arrival is of interest here.
        h.Engine.Scenes.Register(LogoView.GameScene, e => e.CreateObject(Arrived));

    public void Dispose() => h.Dispose();

    private static UiImage Picture(GameObject parent, string name, Vector4 color)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.AddComponent<RectTransform>();
        var image = o.AddComponent<UiImage>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Needs the marker object as well as the scene name, so a changed name without a built scene
    /// does not count.
    /// </summary>
    private bool InGameScene => h.Root(Arrived) is not null && h.Engine.ActiveSceneName == LogoView.GameScene;

    [Fact]
    public void The_second_picture_fades_in_over_three_seconds_in_the_first_ones_colour_then_the_game_scene_loads()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var view = canvas.AddComponent<LogoView>();
        view.m_img1 = Picture(canvas, "logo1", new Vector4(1f, 0.5f, 0.25f, 0.9f));
        view.m_img2 = Picture(canvas, "logo2", new Vector4(0f, 1f, 0f, 1f));
        h.Engine.Spawn(canvas);

        // This first frame counts toward the fade, which is why the next wait is one frame short
        // of 1.5 s.
        h.Step();
        Assert.Equal(new Vector3(1f, 0.5f, 0.25f), new Vector3(view.m_img2.Color.X, view.m_img2.Color.Y, view.m_img2.Color.Z));
        Assert.InRange(view.m_img2.Alpha, 0f, 0.02f);

        h.StepSeconds(1.5f - GameHarness.FrameSeconds);
        Assert.Equal(0.75f, view.m_img2.Alpha, 0.02f); // the default ease, out-quad, is three quarters there at half time

        // Now at 2.9 s: out-quad gives 1 - (0.1 / 3)², about 0.999, so alpha is still just below
        // 1.
        h.StepSeconds(1.4f);
        Assert.False(InGameScene);
        Assert.True(view.m_img2.Alpha < 1f);

        h.StepSeconds(0.2f);
        Assert.True(InGameScene);
    }

    [Fact]
    public void The_first_scene_is_the_splash_with_both_logos_centred_on_the_screen()
    {
        GameContent.Register(h.Engine);
        h.Engine.Scenes.Register(LogoView.GameScene, e => e.CreateObject(Arrived));

        h.Engine.LoadSceneNow(GameContent.FirstScene);
        h.Step();

        Assert.NotNull(h.Engine.MainCamera);
        var view = h.Root("Canvas")!.GetComponent<LogoView>()!;
        Assert.Equal((GameContent.StudioLogo, GameContent.TitleLogo), (view.m_img1.Sprite, view.m_img2.Sprite));
        var screen = new UiRect(0, 0, Screen.LogicalWidth, Screen.LogicalHeight);
        foreach (var logo in new[] { view.m_img1, view.m_img2 })
        {
            Assert.NotNull(h.Engine.Resources.Load<Picture>(logo.Sprite!));
            var rect = logo.Rect.ScreenRect;
            Assert.Equal(Screen.LogicalWidth / 2f, rect.Center.X, 0.01f);
            Assert.True(screen.Contains(new Vector2(rect.X, rect.Y)) && screen.Contains(new Vector2(rect.X + rect.Width, rect.Y + rect.Height)), $"{logo.Sprite} lies outside the screen: {rect}");
        }

        h.StepSeconds(LogoView.FadeSeconds + 0.1f);
        Assert.True(InGameScene);
    }
}
