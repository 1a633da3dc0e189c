using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using TumbleCrate.Engine.Storage;

namespace TumbleCrate.Engine.Tests;

public sealed class CrashSaveTests : IDisposable
{
    private const int Trials = 200;
    private readonly string dir = Directory.CreateTempSubdirectory("tc-crash-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_old_or_the_new_values()
    {
        var file = Path.Combine(dir, "prefs.json");
        var child = Path.Combine(AppContext.BaseDirectory, "SaveLoop.dll");
        var random = new Random(11);
        var lastReported = 0;
        for (var trial = 0; trial < Trials; trial++)
        {
            var reported = lastReported;
            using (var p = Process.Start(new ProcessStartInfo("dotnet", [child, file]) { RedirectStandardOutput = true })!)
            {
                // Every few trials the kill comes during start-up; the others a few saves into the loop, counted from the
                // child's own reports and then a random moment into the next save, so that a busy machine moves nothing.
                var savesBeforeKill = trial % 5 == 0 ? 0 : random.Next(1, 4);
                var due = new ManualResetEventSlim(savesBeforeKill == 0); // not disposed: output may still arrive after the kill
                p.OutputDataReceived += (_, e) =>
                {
                    if (!int.TryParse(e.Data, out var n)) return;
                    Volatile.Write(ref reported, n);
                    if (n - lastReported >= savesBeforeKill) due.Set();
                };
                p.EnableRaisingEvents = true;
                p.Exited += (_, _) => due.Set();
                p.BeginOutputReadLine();
                // The limit only keeps a broken child from hanging the test.
                Assert.True(due.Wait(TimeSpan.FromMinutes(5)), $"trial {trial}: the child reported no save in five minutes");
                if (p.HasExited) Assert.Fail($"trial {trial}: the save loop ended by itself with exit code {p.ExitCode}");
                Thread.SpinWait(random.Next(0, 200_000));
                p.Kill();
                p.WaitForExit();
            }
            var store = new FilePreferenceStore(file, NullLogger.Instance);
            Assert.Null(store.SetAsidePath);
            var gold = store.GetInt("gold", -1);
            // Both keys are written by every save: a kill before the first save leaves neither.
            Assert.Equal(gold, store.GetInt("maxscore", -1));
            if (gold > 0) Assert.Equal($"role-{gold}", store.GetString("roles2"));
            // Never behind a save the child finished, never more than one ahead of it.
            var floor = Math.Max(reported, lastReported);
            Assert.InRange(gold, floor == 0 ? -1 : floor, reported + 1);
            lastReported = Math.Max(gold, 0);
        }
        Assert.True(lastReported > 0, "no save completed in any trial");
    }
}
