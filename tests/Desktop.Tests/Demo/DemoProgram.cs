using TumbleCrate.Content;

namespace TumbleCrate.Desktop.Tests.Demo;

/// <summary>
/// The desktop program with one more scene, <see cref="DemoScene.Name"/>, for looking at the drawing:
/// <c>xvfb-run -a dotnet exec TumbleCrate.Desktop.Tests.dll --scene DesktopDemo --frames 300 --screenshot demo.png</c>.
/// </summary>
public static class DemoProgram
{
    public static int Main(string[] args) => DesktopProgram.Launch(args, engine =>
    {
        GameContent.Register(engine);
        DemoScene.Register(engine);
        FaultScene.Register(engine);
    });
}
