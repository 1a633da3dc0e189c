/*
 * Checks the path from world and layout coordinates to the screen, and from a pointer position to
 * the component that handles it. The tests build small trees with Element, spawn the root, tick
 * once and then read rectangles or report pointer input. Input is reported first and handled in
 * the following tick, whereas hit tests and rectangles are queried directly. The default screen
 * here is 540 by 960 with its centre at (270, 480), which the expected numbers rely on.
 */
using System.Numerics;
using TumbleCrate.Engine.Rendering;
using TumbleCrate.Engine.UI;
using static TumbleCrate.Engine.Tests.UiElements;

namespace TumbleCrate.Engine.Tests;

public class ScreenAndUiTests
{
    [Fact]
    public void World_to_screen_has_a_bottom_left_origin_and_x_to_the_right()
    {
        var e = new GameEngine();
        var cam = e.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        Assert.Same(cam, e.MainCamera);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        // Z is the distance in front of the camera, so 10 here; for a point behind the camera it
        // turns negative.
        Assert.Equal(10f, centre.Z, 3);
        var right = cam.WorldToScreenPoint(new Vector3(1, 1, 0));
        Assert.True(right.X > 270 && right.Y > 480);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -20)).Z < 0);
        cam.GameObject.SetActive(false);
        // An inactive camera no longer counts as the main one, and there is no other to replace
        // it.
        Assert.Null(e.MainCamera);
    }

    /// <summary>
    /// Logs pointer events in order. Clicked belongs to none of the pointer interfaces; it is
    /// reached only through the button's binding by name.
    /// </summary>
    private sealed class Handler : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public List<string> Log = new();
        public void Clicked() => Log.Add("click");
        public void OnPointerDown(PointerEvent e) => Log.Add("down");
        public void OnDrag(PointerEvent e) => Log.Add($"drag{e.Delta.X}");
        public void OnPointerUp(PointerEvent e) => Log.Add("up");
    }

    [Fact]
    public void Pointer_goes_to_the_topmost_element_that_takes_it_and_a_click_calls_its_handler()
    {
        var e = new GameEngine();
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        // The panel covers x 70 to 470 and y 280 to 680. The button's centre is 100 below the
        // middle, at (270, 380), so its rectangle starts at (170, 340).
        var panel = Element(root, "panel", Vector2.Zero, new Vector2(400, 400));
        var handler = panel.AddComponent<Handler>();
        var button = Element(panel, "btn", new Vector2(0, -100), new Vector2(200, 80));
        button.AddComponent<UiButton>().Bind(handler, nameof(Handler.Clicked));
        var label = Element(button, "label", Vector2.Zero, new Vector2(200, 80));
        // The label covers the whole button and lies on top of it; unless it refuses the pointer
        // it would be the hit instead of the button.
        label.GetComponent<UiImage>()!.RaycastTarget = false;
        e.Spawn(root);
        e.Tick(1 / 60f);

        Assert.Equal(new UiRect(170, 340, 200, 80), button.GetComponent<RectTransform>()!.ScreenRect);
        Assert.Same(button, e.Ui.HitTest(new Vector2(270, 380)));
        Assert.Same(panel, e.Ui.HitTest(new Vector2(270, 600)));
        Assert.Null(e.Ui.HitTest(new Vector2(10, 10)));

        e.Input.ReportPointerDown(new Vector2(270, 380));
        // Press and release arrive within one frame and 2 pixels apart, and still make a click.
        // The log holds no "down", so the press did not also go to the handler on the panel
        // behind.
        e.Input.ReportPointerUp(new Vector2(272, 381));
        e.Tick(1 / 60f);
        Assert.Equal(new[] { "click" }, handler.Log);

        // This point lies above the button's top edge at 420, so only the panel takes it. The move
        // from x 270 to 300 is the logged delta of 30.
        e.Input.ReportPointerDown(new Vector2(270, 600));
        e.Tick(1 / 60f);
        e.Input.ReportPointerMove(new Vector2(300, 600));
        e.Tick(1 / 60f);
        e.Input.ReportPointerUp(new Vector2(300, 600));
        e.Tick(1 / 60f);
        Assert.Equal(new[] { "click", "down", "drag30", "up" }, handler.Log);

        button.SetActive(false);
        // Once the button is inactive, the same point falls through to the panel behind it.
        Assert.Same(panel, e.Ui.HitTest(new Vector2(270, 380)));
    }

    private sealed class UpOnly : Component, IPointerUpHandler
    {
        public void OnPointerUp(PointerEvent e) { }
    }

    /// <summary>
    /// Four points cover the cases: bare element, picture without a handler, covering element with
    /// a down handler, and empty screen. At (370, 480) the release element also lies underneath,
    /// but the press stays with the cover.
    /// </summary>
    [Fact]
    public void A_press_goes_to_the_down_handler_else_the_up_handler_and_never_past_what_covers_it()
    {
        var e = new GameEngine();
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        var releaseOnly = Element(root, "release", Vector2.Zero, new Vector2(400, 400));
        releaseOnly.AddComponent<UpOnly>();
        // A picture on the element passes the press up to it.
        Element(releaseOnly, "picture", new Vector2(-100, 0), new Vector2(100, 100));
        var cover = Element(root, "cover", new Vector2(100, 0), new Vector2(100, 100));
        cover.AddComponent<Handler>();
        e.Spawn(root);
        e.Tick(1 / 60f);

        Assert.Same(releaseOnly, e.Ui.PressTarget(new Vector2(270, 300)));
        Assert.Same(releaseOnly, e.Ui.PressTarget(new Vector2(170, 480)));
        Assert.Same(cover, e.Ui.PressTarget(new Vector2(370, 480)));
        Assert.Null(e.Ui.PressTarget(new Vector2(10, 10)));
    }

    [Fact]
    public void An_element_measures_from_the_rectangle_of_whatever_parent_it_has_now()
    {
        var e = new GameEngine();
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        var left = Element(root, "left", new Vector2(-100, 0), new Vector2(100, 100));
        var right = Element(root, "right", new Vector2(100, 0), new Vector2(200, 200));
        var plain = new GameObject("plain");
        plain.Transform.SetParent(root.Transform, keepWorld: false);
        var item = Element(left, "item", new Vector2(10, 0), new Vector2(20, 20));
        var rect = item.GetComponent<RectTransform>()!;
        // Anchors at the parent's corners with no size delta make the item as large as its parent,
        // moved by its own offset of (10, 0).
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        e.Spawn(root);
        e.Tick(1 / 60f);
        var canvasCentre = root.GetComponent<RectTransform>()!.ScreenRect.Center;

        // The left parent starts 150 left of the canvas centre, and the offset of 10 gives -140.
        Assert.Equal(new UiRect(canvasCentre.X - 140, canvasCentre.Y - 50, 100, 100), rect.ScreenRect);
        item.Transform.SetParent(right.Transform, keepWorld: false);
        // No tick has run since the change of parent, so the rectangle has to follow on reading.
        // The right parent starts at the canvas centre, hence +10 and a size of 200.
        Assert.Equal(new UiRect(canvasCentre.X + 10, canvasCentre.Y - 100, 200, 200), rect.ScreenRect);
        right.Transform.LocalScale = new Vector3(2, 2, 1);
        // Scaling the parent doubles the offset too: its left edge is now at -100, and 2 times 10
        // brings the item to -80.
        Assert.Equal(new UiRect(canvasCentre.X - 80, canvasCentre.Y - 200, 400, 400), rect.ScreenRect);
        // Under an object without a rectangle the element is its own root; when one is added it counts.
        item.Transform.SetParent(plain.Transform, keepWorld: false);
        Assert.Equal(new Vector2(10, 0), rect.ScreenRect.Center);
        plain.AddComponent<RectTransform>().SizeDelta = new Vector2(50, 50);
        // The new rectangle starts 25 left of the canvas centre, and the offset of 10 gives -15.
        // An answer cached while the parent had no rectangle would be wrong here.
        Assert.Equal(new UiRect(canvasCentre.X - 15, canvasCentre.Y - 25, 50, 50), rect.ScreenRect);
    }

    [Fact]
    public void Text_preferred_width_grows_with_content()
    {
        var e = new GameEngine();
        var text = e.CreateObject("t").AddComponent<UiText>();
        text.FontSize = 40;
        text.Text = "12";
        var two = text.PreferredWidth;
        text.Text = "1234";
        // Twice the characters should give about twice the width; the factor 1.5 leaves room for
        // differing glyph widths.
        Assert.True(text.PreferredWidth > two * 1.5f);
    }

    /// <summary>
    /// With sides 200 and 80 the half is 40, so radius 20 gives 0.5, and 90 is held at 1. A width
    /// of zero must give 0 and not a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 200f, 80f, 0f)]
    [InlineData(20f, 200f, 80f, 0.5f)]
    [InlineData(40f, 200f, 80f, 1f)]
    [InlineData(90f, 200f, 80f, 1f)]
    [InlineData(10f, 0f, 80f, 0f)]
    public void Roundness_is_the_corner_radius_over_half_the_shorter_side(float radius, float width, float height, float expected)
    {
        var e = new GameEngine();
        var o = e.CreateObject("box");
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(width, height);
        var image = o.AddComponent<UiImage>();
        image.CornerRadius = radius;
        // Scale must not enter the ratio: measuring the scaled sides against the plain radius
        // would turn 0.5 into 0.167.
        o.Transform.LocalScale = new Vector3(3, 3, 1);
        Assert.Equal(expected, image.Roundness, 4);
    }
}
