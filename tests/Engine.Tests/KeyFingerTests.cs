using System.Numerics;
using TumbleCrate.Engine.UI;
using static TumbleCrate.Engine.Tests.UiElements;

namespace TumbleCrate.Engine.Tests;

/// <summary>
/// The keys press the UI as fingers do: the steering keys hold a finger on an <see cref="IKeySteering"/> element
/// (a full screen one here, under a button at the top), Enter and the shortcuts tap the button they choose.
/// </summary>
public sealed class KeyFingerTests
{
    /// <summary>Logs each press and release it takes, with where it happened.</summary>
    private class Recorder : Component, IPointerDownHandler, IPointerUpHandler
    {
        public List<string>? Log;
        public void OnPointerDown(PointerEvent e) => Log!.Add($"{GameObject.Name} down {e.Position.X},{e.Position.Y}");
        public void OnPointerUp(PointerEvent e) => Log!.Add($"{GameObject.Name} up {e.Position.X},{e.Position.Y}");
    }

    private sealed class ClickRecorder : Recorder, IPointerClickHandler
    {
        public void OnPointerClick(PointerEvent e) => Log!.Add($"{GameObject.Name} click");
    }

    private sealed class SteeringRecorder : Recorder, IKeySteering;

    /// <summary>Steers on the release alone: the keys must reach an element with no down handler too.</summary>
    private sealed class ReleaseSteering : Component, IPointerUpHandler, IKeySteering
    {
        public List<string>? Log;
        public void OnPointerUp(PointerEvent e) => Log!.Add($"{GameObject.Name} up {e.Position.X},{e.Position.Y}");
    }

    private sealed class Clicks : Component
    {
        public List<string>? Log;
        public void Pressed() => Log!.Add("handler");
    }

    private readonly GameEngine e = new();
    private readonly List<string> log = new();
    private readonly GameObject root, steer, cover, button;

    public KeyFingerTests()
    {
        root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        steer = Element(root, "steer", Vector2.Zero, new Vector2(540, 960));
        steer.AddComponent<SteeringRecorder>().Log = log;
        // Over the left half, taking the press there.
        cover = Element(root, "cover", new Vector2(-135, 0), new Vector2(270, 960));
        cover.AddComponent<Recorder>().Log = log;
        cover.SetActive(false);
        button = Element(root, "button", new Vector2(0, 400), new Vector2(200, 80));
        button.AddComponent<ClickRecorder>().Log = log;
        var clicks = root.AddComponent<Clicks>();
        clicks.Log = log;
        button.AddComponent<UiButton>().Bind(clicks, nameof(Clicks.Pressed)).Shortcut = Key.P;
        e.Spawn(root);
        e.Tick(1 / 60f);
    }

    /// <summary>
    /// Plays steps separated by spaces, one frame each: "L+" holds Left, "L-" lets it go (A, R, D likewise; a
    /// trailing "s" reports it from the gamepad's stick), "." is a frame with no report.
    /// </summary>
    private void Play(string steps)
    {
        foreach (var step in steps.Split(' '))
        {
            if (step != ".")
            {
                var key = step[0] switch { 'L' => Key.Left, 'A' => Key.A, 'R' => Key.Right, _ => Key.D };
                var source = step.EndsWith('s') ? InputSource.GamepadStick : InputSource.Keyboard;
                e.Input.ReportKey(key, step[1] == '+', source);
            }
            e.Tick(1 / 60f);
        }
    }

    [Theory]
    // A held key is one finger held down on its half, at the element's height, until the key goes up.
    [InlineData("L+ . . . L-", "steer down 135,480|steer up 135,480")]
    [InlineData("D+ . .", "steer down 405,480")]
    [InlineData("A+ A-", "steer down 135,480|steer up 135,480")]
    // The side pressed last wins; letting it go moves the finger back to the side still held.
    [InlineData("L+ R+ .", "steer down 135,480|steer up 135,480|steer down 405,480")]
    [InlineData("L+ R+ R- L-", "steer down 135,480|steer up 135,480|steer down 405,480|steer up 405,480|steer down 135,480|steer up 135,480")]
    [InlineData("L+ R+ L- R-", "steer down 135,480|steer up 135,480|steer down 405,480|steer up 405,480")]
    // Two keys for one side, or one key on two sources, are one finger: it lifts when the last lets go.
    [InlineData("L+ A+ L- . A-", "steer down 135,480|steer up 135,480")]
    [InlineData("R+ R+s R- . R-s", "steer down 405,480|steer up 405,480")]
    public void Steering_keys_hold_a_finger_on_their_half(string steps, string expected)
    {
        Play(steps);
        Assert.Equal(expected, string.Join('|', log));
    }

    [Fact]
    public void A_key_lands_only_where_a_finger_would_reach_the_element_and_a_key_held_before_presses_nothing()
    {
        cover.SetActive(true);
        Play("L+ . R+ R-");
        Assert.Equal("steer down 405,480|steer up 405,480", string.Join('|', log));

        // Left is still held when the cover goes: it presses only when pressed again.
        log.Clear();
        cover.SetActive(false);
        Play(". . L- L+ L-");
        Assert.Equal("steer down 135,480|steer up 135,480", string.Join('|', log));
    }

    [Fact]
    public void An_element_that_steers_on_the_release_alone_takes_the_keys_finger()
    {
        steer.SetActive(false);
        var release = e.CreateObject("release");
        release.Transform.SetParent(root.Transform, keepWorld: false);
        release.AddComponent<RectTransform>().SizeDelta = new Vector2(540, 960);
        release.AddComponent<UiImage>();
        release.AddComponent<ReleaseSteering>().Log = log;
        Play("R+ . R-");
        Assert.Equal("release up 405,480", string.Join('|', log));
    }

    [Fact]
    public void The_keys_finger_and_the_pointer_are_two_fingers()
    {
        e.Input.ReportPointerDown(new Vector2(270, 880));
        Play("L+ L-");
        Assert.True(button.GetComponent<UiButton>()!.IsPressed);
        e.Input.ReportPointerUp(new Vector2(270, 880));
        e.Tick(1 / 60f);
        Assert.Equal("button down 270,880|steer down 135,480|steer up 135,480|button up 270,880|button click|handler", string.Join('|', log));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.P)]
    public void Enter_space_and_shortcuts_tap_the_button_with_down_up_and_click_as_the_key_goes_down(Key key)
    {
        steer.SetActive(false);
        e.Input.ReportKey(Key.Tab, true);
        e.Tick(1 / 60f);
        e.Input.ReportKey(Key.Tab, false);
        e.Tick(1 / 60f);
        Assert.Equal("button", e.Ui.Focus.Current?.GameObject.Name);

        e.Input.ReportKey(key, true);
        e.Tick(1 / 60f);
        Assert.Equal("button down 270,880|button up 270,880|button click|handler", string.Join('|', log));
        Assert.False(button.GetComponent<UiButton>()!.IsPressed);
        e.Input.ReportKey(key, false);
        e.Tick(1 / 60f);
        Assert.Equal(4, log.Count);
    }
}
