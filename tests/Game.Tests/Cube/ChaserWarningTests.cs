using TumbleCrate.Engine;

namespace TumbleCrate.Game.Tests.Cube;

public sealed class ChaserWarningTests
{
    // A crate right ahead of the start: the cube stands still and the chaser, from 4.9 units of lead at speed 1, comes
    // within two rolls (0.53) after about 4.37 s and catches the cube at 4.9 s.
    [Fact]
    public void The_edges_glow_and_a_heartbeat_sounds_only_while_the_chaser_is_within_two_rolls_of_a_capture()
    {
        using var s = new CubeStage(cells: (CubeStage.StartColumn, CubeStage.StartRow + 1, CubeStage.Piece("crate", "Untagged")));
        var glow = s.Battle.m_gameView.Transform.Find("chaserWarning")!.GameObject;
        s.Play();
        s.H.StepSeconds(4.2f);
        Assert.False(glow.ActiveSelf);
        Assert.DoesNotContain(ChaserWarning.HeartbeatClip, s.Sounds);

        s.H.StepSeconds(0.3f);
        Assert.True(glow.ActiveSelf);
        Assert.Equal(1, s.Sounds.Count(c => c == ChaserWarning.HeartbeatClip));

        s.Battle.keyPause();
        s.H.Step();
        Assert.False(glow.ActiveSelf);
        s.Battle.keyResume();
        s.H.StepSeconds(1f);
        Assert.Equal(game_state.game_state_falid, Global.m_gameState);
        Assert.False(glow.ActiveSelf);
    }
}
