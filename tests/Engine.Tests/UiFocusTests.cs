using System.Numerics;
using TumbleCrate.Engine.UI;
using static TumbleCrate.Engine.Tests.UiElements;

namespace TumbleCrate.Engine.Tests;

/// <summary>
/// A menu of five buttons (a grid of four under a wide one, the wide one the default) and a dialog over it with
/// two buttons of its own, "no" its default. Buttons log their presses; "open" opens the dialog.
/// </summary>
public sealed class UiFocusTests
{
    private sealed class Presses : Component
    {
        public readonly List<string> Log = new();
        public GameObject? Dialog;
        public void Press(string name)
        {
            Log.Add(name);
            if (name == "open") Dialog!.SetActive(true);
            if (name == "no") Dialog!.SetActive(false);
        }
    }

    private sealed class Steering : Component, IPointerDownHandler, IKeySteering
    {
        public void OnPointerDown(PointerEvent e) { }
    }

    private readonly GameEngine e = new();
    private readonly Presses presses;
    private readonly GameObject dialog;
    private readonly GameObject steeringArea;

    public UiFocusTests()
    {
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        presses = root.AddComponent<Presses>();
        steeringArea = Element(root, "steer", Vector2.Zero, new Vector2(540, 960));
        steeringArea.AddComponent<Steering>();
        steeringArea.SetActive(false);
        Button(root, "open", new Vector2(0, 200), new Vector2(400, 80)).IsDefault = true;
        Button(root, "a", new Vector2(-100, 0), new Vector2(120, 80));
        Button(root, "b", new Vector2(100, 0), new Vector2(120, 80));
        Button(root, "c", new Vector2(-100, -150), new Vector2(120, 80));
        Button(root, "d", new Vector2(100, -150), new Vector2(120, 80)).Shortcut = Key.P;
        // The dialog covers the whole screen: nothing below it can be reached.
        dialog = Element(root, "dialog", Vector2.Zero, new Vector2(540, 960));
        Button(dialog, "yes", new Vector2(0, 60), new Vector2(200, 80)).Shortcut = Key.P;
        Button(dialog, "no", new Vector2(0, -60), new Vector2(200, 80)).IsDefault = true;
        dialog.SetActive(false);
        presses.Dialog = dialog;
        e.Spawn(root);
        e.Tick(1 / 60f);
    }

    private UiButton Button(GameObject parent, string name, Vector2 at, Vector2 size) =>
        Element(parent, name, at, size).AddComponent<UiButton>().Bind(presses, nameof(Presses.Press), name);

    private string? Focused => e.Ui.Focus.Current?.GameObject.Name;

    private void Press(params Key[] keys)
    {
        foreach (var k in keys)
        {
            e.Input.ReportKey(k, true);
            e.Tick(1 / 60f);
            e.Input.ReportKey(k, false);
            e.Tick(1 / 60f);
        }
    }

    [Theory]
    // The first key only shows the focus, on the default button; then the arrows go to the nearest button that way.
    [InlineData(new[] { Key.Down }, "open")]
    [InlineData(new[] { Key.Down, Key.Down }, "a")]
    [InlineData(new[] { Key.Down, Key.Down, Key.Right, Key.Down }, "d")]
    [InlineData(new[] { Key.Down, Key.Down, Key.Down, Key.Up, Key.Up }, "open")]
    // Nothing further that way: the focus stays.
    [InlineData(new[] { Key.Down, Key.Down, Key.Left, Key.Left }, "a")]
    [InlineData(new[] { Key.Down, Key.Up }, "open")]
    // Tab goes through reading order and wraps round; Shift+Tab goes back.
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab }, "c")]
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab }, "open")]
    public void Arrows_and_tab_move_the_focus_between_the_buttons(Key[] keys, string expected)
    {
        Press(keys);
        Assert.Equal(expected, Focused);
        Assert.True(e.Ui.Focus.Visible);
        Assert.Empty(presses.Log);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_pause()
    {
        Press(Key.Down);
        e.Input.ReportKey(Key.Down, true);
        e.Tick(1 / 60f);
        Assert.Equal("a", Focused);
        for (var i = 0; i < 20; i++) e.Tick(1 / 60f);
        Assert.Equal("a", Focused);
        for (var i = 0; i < 10; i++) e.Tick(1 / 60f);
        Assert.Equal("c", Focused);
        Assert.Empty(presses.Log);
    }

    [Fact]
    public void Shift_tab_goes_back_through_reading_order()
    {
        Press(Key.Tab);
        e.Input.ReportKey(Key.Shift, true);
        Press(Key.Tab);
        Assert.Equal("d", Focused);
    }

    [Fact]
    public void A_dialog_takes_the_focus_to_its_default_and_shuts_out_the_buttons_below_it()
    {
        Press(Key.Enter);
        Assert.Equal(new[] { "open" }, presses.Log);
        Assert.Equal("no", Focused);

        // Up reaches "yes"; nothing below the dialog is reachable, however far the arrows go.
        Press(Key.Up, Key.Up, Key.Left, Key.Down, Key.Down, Key.Down);
        Assert.Equal("no", Focused);
        Press(Key.Up, Key.Space);
        Assert.Equal(new[] { "open", "yes" }, presses.Log);

        Press(Key.Down, Key.Enter);
        Assert.False(dialog.ActiveSelf);
        // Back on the menu, the focus is on the button nearest to where it was.
        Assert.Equal("open", Focused);
    }

    [Fact]
    public void A_key_already_held_when_a_dialog_opens_does_not_press_its_default()
    {
        e.Input.ReportKey(Key.Enter, true);
        e.Tick(1 / 60f);
        e.Tick(1 / 60f);
        e.Tick(1 / 60f);
        Assert.Equal(new[] { "open" }, presses.Log);
        Assert.Equal("no", Focused);

        e.Input.ReportKey(Key.Enter, false);
        e.Tick(1 / 60f);
        Press(Key.Enter);
        Assert.Equal(new[] { "open", "no" }, presses.Log);
    }

    [Fact]
    public void A_shortcut_presses_its_button_where_it_can_be_reached_once_per_press()
    {
        // "d" and the dialog's "yes" share P; "yes" cannot be reached until the dialog is open.
        Press(Key.P);
        Assert.Equal(new[] { "d" }, presses.Log);
        Assert.False(e.Ui.Focus.Visible);

        dialog.SetActive(true);
        Press(Key.P);
        Assert.Equal(new[] { "d", "yes" }, presses.Log);
    }

    [Fact]
    public void While_a_steering_area_can_be_reached_the_arrows_and_enter_leave_the_buttons_alone()
    {
        Press(Key.Down);
        // The area lies under the buttons and is reached at its centre, between them.
        steeringArea.SetActive(true);
        Press(Key.Down, Key.Enter, Key.Tab);
        Assert.Empty(presses.Log);
        Assert.Null(Focused);
        Assert.False(e.Ui.Focus.Visible);
        Press(Key.P);
        Assert.Equal(new[] { "d" }, presses.Log);

        // A dialog over the area gives the keys back to the buttons.
        dialog.SetActive(true);
        Press(Key.Down, Key.Enter);
        Assert.Equal(new[] { "d", "no" }, presses.Log);
    }

    [Fact]
    public void A_pointer_press_hides_the_focus_until_the_next_key()
    {
        Press(Key.Down);
        Assert.True(e.Ui.Focus.Visible);
        e.Input.ReportPointerDown(new Vector2(10, 10));
        e.Input.ReportPointerUp(new Vector2(10, 10));
        e.Tick(1 / 60f);
        Assert.False(e.Ui.Focus.Visible);
        Press(Key.Right);
        Assert.True(e.Ui.Focus.Visible);
        Assert.Equal("open", Focused);
    }

    [Fact]
    public void A_key_held_on_two_sources_goes_up_only_when_both_have_let_go()
    {
        var input = e.Input;
        input.ReportKey(Key.Left, true);
        e.Tick(1 / 60f);
        input.ReportKey(Key.Left, true, InputSource.GamepadStick);
        input.ReportKey(Key.Left, false);
        e.Tick(1 / 60f);
        Assert.True(input.GetKey(Key.Left));
        Assert.False(input.GetKeyDown(Key.Left) || input.GetKeyUp(Key.Left));

        input.ReportKey(Key.Left, false, InputSource.GamepadStick);
        e.Tick(1 / 60f);
        Assert.False(input.GetKey(Key.Left));
        Assert.True(input.GetKeyUp(Key.Left));

        // A press and release from one source between two frames still counts as a press.
        input.ReportKey(Key.Left, true, InputSource.GamepadButtons);
        input.ReportKey(Key.Left, false, InputSource.GamepadButtons);
        e.Tick(1 / 60f);
        Assert.True(input.GetKeyDown(Key.Left) && input.GetKeyUp(Key.Left) && !input.GetKey(Key.Left));
    }
}
