using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace TumbleCrate.Desktop.Hosting;

/// <summary>
/// Tells when the first frame was shown and how long each change of scene kept the player waiting, from the last
/// frame of the scene before to the first of the new one: the two waits a player sees at the start.
/// </summary>
internal sealed class ShownLog(ILogger log)
{
    private string? scene;
    private long lastShown;

    public void FrameShown(string? activeScene)
    {
        var now = Stopwatch.GetTimestamp();
        if (lastShown == 0)
        {
            using var process = Process.GetCurrentProcess();
            log.LogInformation("First frame shown {Milliseconds:F0} ms after the program started", (DateTime.Now - process.StartTime).TotalMilliseconds);
        }
        else if (activeScene != scene)
        {
            log.LogInformation("Scene {Scene} shown {Milliseconds:F0} ms after the last frame of {Previous}", activeScene,
                Stopwatch.GetElapsedTime(lastShown, now).TotalMilliseconds, scene);
        }
        scene = activeScene;
        lastShown = now;
    }
}
