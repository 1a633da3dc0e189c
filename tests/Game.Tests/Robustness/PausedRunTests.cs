using System.Numerics;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Game.Tests.Screens;
using static TumbleCrate.Game.Tests.Harness.GameHarness;

namespace TumbleCrate.Game.Tests.Robustness;

/// <summary>
/// What meets the cube while a run is paused: a shot in flight stands still, and a creature put on the cube does not
/// end the run under the pause panel (the state used to go from pause to failed, and resuming played on with a dead cube).
/// </summary>
public sealed class PausedRunTests
{
    [Theory]
    [InlineData("shot")]
    [InlineData("creature")]
    public void What_reaches_the_cube_while_the_run_is_paused_does_not_end_it(string what)
    {
        using var s = new EndOfRunStage();
        s.StartRun();
        s.H.Step(20);
        s.Press(s.View.m_gameView, "btnpause");
        var cube = Global.m_role!;
        var at = cube.Transform.Position;
        var path = what == "shot" ? CreatureCatalogue.SpiderShot : CreatureCatalogue.Monkey;
        var hazard = s.H.Engine.Instantiate(s.H.Engine.Resources.Load<GameObject>(path)!);
        // The shot falls on the cube from above, clear of anything on the cells around it.
        hazard.Transform.Position = what == "shot" ? at + new Vector3(0, 0.6f, 0) : at;

        s.H.Step();
        var shotAt = hazard.Transform.Position;
        s.H.StepSeconds(2f);

        Assert.Equal(game_state.game_state_pause, Global.m_gameState);
        Assert.True(cube.ActiveSelf);
        if (what == "shot") Assert.Equal(shotAt, hazard.Transform.Position);
        s.Press(Child(s.View.m_gameView, "pausePanel"), "btnresume");
        Assert.Equal(game_state.game_state_play, Global.m_gameState);
        Assert.True(cube.ActiveSelf);
    }
}
