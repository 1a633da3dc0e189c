/*
 * Registers a scene that brings the process down on purpose: WorkerFault counts its updates and,
 * on number 20, logs a last line and starts a thread that throws.
 */
using Microsoft.Extensions.Logging;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Rendering;

namespace TumbleCrate.Desktop.Tests.Demo;

/// <summary>A scene whose worker thread throws an exception nobody handles, a while after the scene starts.</summary>
public static class FaultScene
{
    public const string Name = "WorkerFault";
    public const string LastWords = "The worker thread is about to fail";
    public const string Message = "A deliberate fault on a worker thread";
    public const int FaultFrame = 20;

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, e =>
    {
        e.CreateObject("Main Camera").AddComponent<Camera>();
        e.CreateObject("Fault").AddComponent<WorkerFault>();
    });

    private sealed class WorkerFault : Component
    {
        private int frames;

        protected override void OnUpdate()
        {
            // Testing for equality lets the count run past 20 without starting a second thread.
            if (++frames != FaultFrame) return;
            World.CreateLogger("Demo").LogInformation(LastWords);
            // An exception left unhandled on a thread ends a .NET process; the thread's name is
            // looked for in the crash report.
            new Thread(() => throw new InvalidOperationException(Message)) { Name = "fault", IsBackground = true }.Start();
        }
    }
}
