/*
 * Checks how a spider turns towards the cube and when its animation fires shots. xUnit builds the
 * class anew for each case, so each starts with its own stage and shot template, and with the cube
 * already moved out along −z by the constructor. A test spawns a spider, steps the engine, then
 * reads its transform or counts live objects. Order matters: the camera view or game state has to
 * be set before the steps it should affect.
 */
using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Rendering;

namespace TumbleCrate.Game.Tests.Hazards;

public sealed class SpiderTests : IDisposable
{
    private readonly HazardStage s = new();
    private readonly GameObject shot = HazardTemplates.Shot();

    public SpiderTests()
    {
        s.Pool();
        // Shots fly at the cube; keep them on screen and clear of everything for the tests' few seconds.
        s.Cube.Transform.Position = new Vector3(0, 0.25f, -2.5f);
    }

    public void Dispose() => s.Dispose();

    /// <summary>
    /// A null argument falls back to the shot template, so only a non-null object can stand in for
    /// a wrong event argument.
    /// </summary>
    private GameObject Spider(object? argument = null) => s.Spawn(HazardTemplates.Spider(argument ?? shot), new Vector3(0.5f, 0.1f, 2f));

    private static Vector3 Front(GameObject o) => o.Transform.TransformDirection(-Vector3.UnitZ);

    // The facing rule turns the look rotation half round about y: the heading is the cube's, the pitch is mirrored.
    [Fact]
    public void A_spider_turns_at_once_to_face_the_cube_wherever_it_goes()
    {
        var spider = Spider();
        foreach (var cubeAt in new[] { new Vector3(0, 0.25f, -2.5f), new Vector3(1.4f, 0.25f, 2f), new Vector3(-1f, 0.6f, 0.5f) })
        {
            s.Cube.Transform.Position = cubeAt;
            s.H.Step();
            // Measured after the step, from where the spider then stands. From the spawn point to
            // the first cube position the offset is (−0.5, 0.15, −4.5): the cube lies higher, so
            // the mirrored front must dip by the same amount.
            var toward = Vector3.Normalize(cubeAt - spider.Transform.Position);
            var front = Front(spider);
            Assert.True(Vector3.Distance(toward with { Y = -toward.Y }, front) < 1e-3f, $"faces {front}, the cube is along {toward}");
        }
    }

    [Fact]
    public void Each_shoot_event_fires_one_new_shot_from_the_muzzle_at_the_spiders_scale()
    {
        var spider = Spider();
        var muzzle = spider.Transform.Find(monsterAnimationEvent.MuzzleName)!;
        var shots = 0;
        for (var frame = 0; frame < 140; frame++)
        {
            s.H.Step();
            var fired = s.CountLive("shot");
            if (fired <= shots) continue;
            shots = fired;
            var latest = Latest("shot(Clone)");
            if (shots == 1) Assert.Equal(muzzle.Position, latest.Transform.Position);
            Assert.Equal(spider.Transform.LocalScale, latest.Transform.LocalScale);
        }
        Assert.Equal(2, shots);
    }

    /// <summary>
    /// Keeps the last match, which is the newest shot only while RootObjects lists objects in order
    /// of creation. Call it once a shot is known to exist, as the result is null otherwise.
    /// </summary>
    private GameObject Latest(string name)
    {
        GameObject? last = null;
        foreach (var o in s.H.Engine.RootObjects) if (o.Name == name) last = o;
        return last!;
    }

    [Theory]
    [InlineData(game_state.game_state_play, 3)]
    [InlineData(game_state.game_state_pause, 0)]
    [InlineData(game_state.game_state_falid, 0)]
    [InlineData(game_state.game_state_end, 0)]
    public void Once_it_has_acted_it_shoots_in_play_only_and_its_animation_stands_still_only_in_a_pause(game_state state, int shots)
    {
        var spider = Spider();
        // One step in play lets the spider act before the state changes.
        s.H.Step();
        Global.m_gameState = state;
        var animator = spider.GetComponentInChildren<Animator>()!;
        var clipAt = animator.Time;

        s.H.StepSeconds(2.5f * HazardTemplates.ShotEvery);

        Assert.Equal(shots, s.CountLive("shot"));
        Assert.True(animator.IsPlaying);
        Assert.Equal(state == game_state.game_state_pause, animator.Time == clipAt);
    }

    [Fact]
    public void A_spider_that_has_not_been_seen_does_not_shoot()
    {
        s.LookAt(new Vector3(0, 0, 10f));

        Spider();
        s.H.StepSeconds(2 * HazardTemplates.ShotEvery);

        Assert.Equal(0, s.CountLive("shot"));
    }

    [Fact]
    public void An_event_whose_argument_is_not_a_template_shoots_nothing()
    {
        var live = s.Box("not a template", new Vector3(3f, 0, 3f), 0.1f);
        var count = s.H.Engine.LiveObjectCount;

        Spider(live);
        s.H.StepSeconds(2 * HazardTemplates.ShotEvery);
        Spider("shot");
        s.H.StepSeconds(2 * HazardTemplates.ShotEvery);

        Assert.Equal(0, s.CountLive("not a template(Clone)"));
        // The two spiders account for three live objects each; a shot of any name would push the
        // count higher.
        Assert.Equal(count + 2 * 3, s.H.Engine.LiveObjectCount);
    }
}
