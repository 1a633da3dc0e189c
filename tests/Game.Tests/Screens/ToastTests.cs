/*
 * Checks the toasts and top messages of BaseUI on a bare canvas, without loading the game scene.
 * The constructor builds a canvas with a stretched view inside it, and the tests call the view,
 * step the clock and inspect the children that remain. Local Y is measured from the middle of the
 * 960-high rectangle, so the bottom edge is -480 and the top edge 480; a toast therefore starts at
 * 200 - 480 = -280 and ends its rise at -80.
 */
using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Content;
using TumbleCrate.Engine.UI;
using TumbleCrate.Game.Tests.Harness;
using zdyUI;

namespace TumbleCrate.Game.Tests.Screens;

/// <summary>Toasts and top messages of the screens' base, on a full-screen view rectangle of 540 × 960.</summary>
public sealed class ToastTests : IDisposable
{
    private const string Background = "img_toastbg";
    private static readonly Vector4 Yellow = new(1, 0.9f, 0.2f, 1);
    private readonly GameHarness h = new();
    private readonly BaseUI view;
    private readonly RectTransform area;

    public ToastTests()
    {
        // Registered under the path the toasts ask for, so the sprite is found. Its own 160 × 48
        // matches none of the expected sizes, so a background that kept the picture's size would
        // fail.
        h.Engine.Resources.Register(Background, new Picture(Background, "img_toastbg.png", 160, 48));
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>().SizeDelta = new Vector2(540, 960);
        canvas.AddComponent<Canvas>();
        var o = new GameObject("view");
        o.Transform.SetParent(canvas.Transform, keepWorld: false);
        // Stretch fills the parent, so the canvas needs its 540 × 960 size for the edge positions
        // in the tests to hold.
        area = o.AddComponent<RectTransform>().Stretch();
        view = o.AddComponent<BaseUI>();
        h.Engine.Spawn(canvas);
        h.Step();
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Live children in sibling order: for a toast with a background, index 0 is the picture and
    /// index 1 the text. Objects marked destroyed are skipped.
    /// </summary>
    private List<GameObject> Elements()
    {
        var list = new List<GameObject>();
        foreach (var child in area.Transform.Children)
            if (!child.GameObject.IsDestroyed) list.Add(child.GameObject);
        return list;
    }

    private static float Y(GameObject o) => o.Transform.LocalPosition.Y;
    private static Vector2 Size(GameObject o) => o.GetComponent<RectTransform>()!.SizeDelta;

    /// <summary>
    /// Width is the text width plus 10 and height the font size plus 10, so 154 becomes 164 and 20
    /// becomes 30. An empty message still gets a 10 × 30 box, and size 32 gives 246.4 + 10 by 42.
    /// </summary>
    [Theory]
    // Headless text is 0.55 × the size wide per character: 14 × 11 = 154.
    [InlineData("need more gold", 20, 164, 30)]
    [InlineData("", 20, 10, 30)]
    [InlineData("login success!", 32, 14 * 0.55f * 32 + 10, 42)]
    public void A_background_toast_is_a_picture_then_its_text_sized_from_the_text(string message, int size, float width, float height)
    {
        view.ShowToast(area, message, Yellow, Background, size);

        var elements = Elements();
        Assert.Equal(new[] { "toastbg", "toastText" }, elements.Select(e => e.Name));
        var bg = elements[0].GetComponent<UiImage>()!;
        var text = elements[1].GetComponent<UiText>()!;
        Assert.Equal(Background, bg.Sprite);
        // The message colour tints the text alone; the picture stays white even for a yellow
        // toast.
        Assert.Equal(Vector4.One, bg.Color);
        Assert.Equal(message, text.Text);
        Assert.Equal(size, text.FontSize);
        Assert.Equal(Yellow, text.Color);
        Assert.Equal(TextAlignment.MiddleCenter, text.Alignment);
        foreach (var e in elements)
        {
            Assert.Equal(new Vector2(width, height), Size(e));
            Assert.Equal(Vector3.One, e.Transform.LocalScale);
            Assert.Equal(200 - 480, Y(e));
        }
    }

    /// <summary>
    /// Samples the timeline at 0.5, 1, 1.45, 1.75, 1.95 and 2.15 s: rising, risen, still opaque,
    /// half faded, still present, gone. Changing a duration in the toast means moving these
    /// samples.
    /// </summary>
    [Fact]
    public void A_toast_rises_200_in_a_second_stays_until_1_5_s_fades_out_and_is_gone_after_2_1_s()
    {
        view.ShowToast(area, "need more gold", Vector4.One, Background, 20);
        var bg = Elements()[0];
        var text = Elements()[1];

        h.StepSeconds(0.5f);
        Assert.InRange(Y(text), -279, -81);
        h.StepSeconds(0.5f);
        foreach (var e in new[] { bg, text }) Assert.Equal(400 - 480, Y(e), 3);

        h.StepSeconds(0.45f);
        Assert.Equal(1f, text.GetComponent<UiText>()!.Alpha);
        Assert.Equal(1f, bg.GetComponent<UiImage>()!.Alpha);
        h.StepSeconds(0.3f);
        Assert.InRange(text.GetComponent<UiText>()!.Alpha, 0.01f, 0.99f);
        Assert.InRange(bg.GetComponent<UiImage>()!.Alpha, 0.01f, 0.99f);

        h.StepSeconds(0.2f); // 1.95 s
        Assert.Equal(2, Elements().Count);
        h.StepSeconds(0.2f); // 2.15 s
        Assert.Empty(Elements());
        Assert.True(bg.IsDestroyed && text.IsDestroyed);
    }

    [Fact]
    public void The_picture_and_the_text_are_each_destroyed_by_their_own_fade()
    {
        view.ShowToast(area, "need more gold", Vector4.One, Background, 20);
        var text = Elements()[1];
        // Kills the tweens that target the text component, its fade among them. Removal hangs on
        // that fade, so the text stays for good while the picture still goes.
        h.Engine.Tweens.Kill(text.GetComponent<UiText>()!);

        h.StepSeconds(2.2f);

        Assert.Equal(new[] { text }, Elements());
    }

    [Fact]
    public void Toasts_called_close_together_overlap_at_the_same_place_and_none_is_moved_or_removed_early()
    {
        view.ShowToast(area, "one", Vector4.One, Background, 20);
        view.ShowToast(area, "two", Vector4.One, Background, 20);
        var sameFrame = Elements();
        Assert.Equal(4, sameFrame.Count);
        Assert.All(sameFrame, e => Assert.Equal(200 - 480, Y(e)));

        h.StepSeconds(1f);
        view.ShowToast(area, "three", Vector4.One, Background, 20);
        // The first four elements are still alive at 1 s and new ones are added after them, so
        // skipping four leaves the third toast.
        var later = Elements().Skip(4).ToList();
        Assert.All(later, e => Assert.Equal(200 - 480, Y(e)));
        Assert.All(sameFrame, e => Assert.Equal(400 - 480, Y(e), 3));

        // Now 2.15 s for the first two toasts but 1.15 s for the third, which must be the only one
        // left; one more second ends it as well.
        h.StepSeconds(1.15f);
        Assert.Equal(later, Elements());
        h.StepSeconds(1f);
        Assert.Empty(Elements());
    }

    [Fact]
    public void A_background_path_that_names_no_picture_still_shows_and_removes_the_toast()
    {
        view.ShowToast(area, "hello", Vector4.One, "UITexture/none", 20);

        Assert.Null(Elements()[0].GetComponent<UiImage>()!.Sprite);
        h.StepSeconds(2.2f);
        Assert.Empty(Elements());
    }

    [Fact]
    public void A_text_only_toast_keeps_its_world_scale_under_a_scaled_rectangle()
    {
        // The parent's scale of 2 has to be cancelled by a local scale of 0.5 to keep the text at
        // world scale 1. The rise stays in the rectangle's local units, so the same -280 and -80
        // apply.
        area.Transform.LocalScale = new Vector3(2, 2, 1);

        view.ShowToast(area, "hello", Vector4.One, 20);

        var text = Assert.Single(Elements());
        Assert.Equal("toastText", text.Name);
        Assert.Equal(new Vector2(5 * 11 + 10, 30), Size(text));
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), text.Transform.LocalScale);
        Assert.Equal(200 - 480, Y(text));
        h.StepSeconds(1f);
        Assert.Equal(400 - 480, Y(text), 3);
        h.StepSeconds(1.2f);
        Assert.Empty(Elements());
    }

    [Fact]
    public void A_top_message_slides_down_from_above_the_top_edge_until_its_top_meets_it()
    {
        view.ShowTopMsg(area, "hello", Vector4.One, Background, 20);

        var elements = Elements();
        Assert.Equal(new[] { "toastbg", "toastText" }, elements.Select(e => e.Name));
        // Preferred height of one headless line is 1.2 × the size.
        var size = new Vector2(5 * 11 + 10, 24 + 10);
        Assert.All(elements, e => Assert.Equal(size, Size(e)));
        // Half of the 34 height is 17, so a centre at 480 + 17 puts the whole message above the
        // top edge, and 480 - 17 brings its top level with that edge.
        Assert.All(elements, e => Assert.Equal(480 + 17, Y(e)));
        h.StepSeconds(1f);
        Assert.All(elements, e => Assert.Equal(480 - 17, Y(e), 3));
        h.StepSeconds(1.2f);
        Assert.Empty(Elements());
    }
}
