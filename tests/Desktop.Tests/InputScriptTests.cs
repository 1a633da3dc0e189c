/*
 * Checks the text scripts that drive the game without a player. Parse turns lines into events
 * sorted by frame, or throws with the source name and line number. ScriptPlayer then hands the
 * events of one frame to the engine input, and screenshot paths to a list the caller owns.
 */
using System.Numerics;
using TumbleCrate.Desktop.Hosting;
using TumbleCrate.Desktop.Launch;
using TumbleCrate.Engine;

namespace TumbleCrate.Desktop.Tests;

public sealed class InputScriptTests
{
    [Fact]
    public void Lines_become_events_in_frame_order_with_taps_and_keys_spread_over_two_frames()
    {
        var script = InputScript.Parse("""
            # a comment line
            30 tap 270 480
            10 down 100 300.5   # trailing comment
            12 drag 120 300
            14 up
            30 KEY escape
            31 keydown Left
            33 keyup Left
            40 screenshot out/menu.png
            """);
        // The tap at frame 30 is written first but sorts after frame 10, and its release falls on
        // frame 31. Events that share a frame keep the order of their lines, so in frame 31 both
        // releases come before the Left press.
        Assert.Equal(new ScriptEvent[]
        {
            new(10, ScriptAction.PointerDown, new Vector2(100, 300.5f)),
            new(12, ScriptAction.PointerMove, new Vector2(120, 300)),
            new(14, ScriptAction.PointerUp),
            new(30, ScriptAction.PointerDown, new Vector2(270, 480)),
            new(30, ScriptAction.KeyDown, Key: Key.Escape),
            new(31, ScriptAction.PointerUp, new Vector2(270, 480)),
            new(31, ScriptAction.KeyUp, Key: Key.Escape),
            new(31, ScriptAction.KeyDown, Key: Key.Left),
            new(33, ScriptAction.KeyUp, Key: Key.Left),
            new(40, ScriptAction.Screenshot, Path: "out/menu.png"),
        }, script.Events);
    }

    [Theory]
    [InlineData("tap 1 2", 1, "not a frame number")]
    [InlineData("0 tap 1 2", 1, "not a frame number")]
    [InlineData("\n\n5 tap 1", 3, "two coordinates")]
    [InlineData("5 down x 2", 1, "two coordinates")]
    [InlineData("5 key Insert", 1, "key name")]
    [InlineData("5 key 3", 1, "key name")]
    [InlineData("5 jump", 1, "unknown action 'jump'")]
    [InlineData("5", 1, "FRAME ACTION")]
    [InlineData("5 screenshot", 1, "one path")]
    public void A_bad_line_is_reported_with_its_number(string text, int line, string reason)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "play.txt"));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"play.txt:{line}: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void The_player_reports_each_frame_s_events_to_the_engine_input()
    {
        var engine = new GameEngine();
        var player = new ScriptPlayer(InputScript.Parse("""
            2 down 10 20
            3 drag 30 40
            4 up
            4 key Space
            5 screenshot a.png
            """));
        var shots = new List<string>();
        var seen = new List<string>();
        for (var frame = 1; frame <= 6; frame++)
        {
            // Play has to run before Tick, so that the events of a frame are visible in the input
            // state read after that same tick.
            player.Play(frame, engine.Input, shots);
            engine.Tick(1 / 60f);
            // GetKeyDown and GetKey are both recorded: the one-frame key press shows as True/True
            // in frame 4, and its release in frame 5 clears both.
            seen.Add($"{engine.Input.PointerHeld}@{engine.Input.PointerPosition} space:{engine.Input.GetKeyDown(Key.Space)}/{engine.Input.GetKey(Key.Space)}");
        }
        Assert.Equal(new[]
        {
            "False@<0, 0> space:False/False",
            "True@<10, 20> space:False/False",
            "True@<30, 40> space:False/False",
            "False@<30, 40> space:True/True",   // up where the drag left the pointer
            "False@<30, 40> space:False/False",
            "False@<30, 40> space:False/False",
        }, seen);
        Assert.Equal(new[] { "a.png" }, shots);
        // The last events, the release of Space and the screenshot, fall on frame 5, so after six
        // frames nothing is left to play.
        Assert.True(player.Finished);
    }
}
