using System.Numerics;
using TumbleCrate.Desktop.Launch;
using TumbleCrate.Engine;

namespace TumbleCrate.Desktop.Hosting;

/// <summary>Replays an input script into the engine's input, frame by frame, through the same calls as the window.</summary>
public sealed class ScriptPlayer(InputScript script)
{
    private int next;
    private Vector2 pointer;

    public bool Finished => next >= script.Events.Count;

    /// <summary>Reports the events of <paramref name="frame"/>; screenshot requests are added to <paramref name="screenshots"/>.</summary>
    public void Play(int frame, InputState input, List<string> screenshots)
    {
        var events = script.Events;
        // Frames before this one that were never played (a script starting at frame 0 cannot exist) are skipped.
        while (next < events.Count && events[next].Frame < frame) next++;
        for (; next < events.Count && events[next].Frame == frame; next++)
        {
            var e = events[next];
            if (e.Position is { } p) pointer = p;
            switch (e.Action)
            {
                case ScriptAction.PointerDown: input.ReportPointerDown(pointer); break;
                case ScriptAction.PointerMove: input.ReportPointerMove(pointer); break;
                case ScriptAction.PointerUp: input.ReportPointerUp(pointer); break;
                case ScriptAction.KeyDown: input.ReportKey(e.Key, true); break;
                case ScriptAction.KeyUp: input.ReportKey(e.Key, false); break;
                case ScriptAction.Screenshot: screenshots.Add(e.Path!); break;
            }
        }
    }
}
