/*
 * Checks what happens when the cube touches coins, traps and creatures, and how a dead cube comes
 * back by revive or retry. Most contact tests spawn a tagged box on the cube's position and step
 * the engine, so the real collision path runs, then read gold, sounds, effects and game state.
 * AssertDead holds the outcome shared by the deadly cases. The last tests cover the map drawing
 * that a retry does. State is kept in the static Global and in rotate's static steering queue, so
 * a test sets what it depends on after the stage is built.
 */
using System.Numerics;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Physics;
using TumbleCrate.Engine.Rendering;

namespace TumbleCrate.Game.Tests.Cube;

public sealed class ContactTests : IDisposable
{
    private readonly CubeStage s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Read anew at each use, so a thing spawned mid-roll lands where the cube is at that moment.
    /// </summary>
    private Vector3 CubeAt => s.CubeObject.Transform.Position;

    // Every map the battle view lists but the last.
    private static readonly string[] Drawable = MapCatalogue.Paths.SkipLast(1).Select(p => CubeStage.MapName(p) + "(Clone)").ToArray();

    /// <summary>
    /// GOLD_3 in the name gives 1, GOLD_2 gives 2 and the plain coin 4. The name holding both gives
    /// 1, so GOLD_3 wins over GOLD_2.
    /// </summary>
    [Theory]
    [InlineData("GOLD_3(Clone)", 1, "coin_copper")]
    [InlineData("GOLD_2(Clone)", 2, "coin_sliver")]
    [InlineData("coin(Clone)", 4, "coin_gold")]
    [InlineData("GOLD_2_GOLD_3(Clone)", 1, "coin_copper")]
    public void A_coin_is_worth_and_sounds_by_its_name(string name, int value, string sound)
    {
        Global.Gold = 10;
        s.H.Step();
        s.Thing(name, "gold", CubeAt);
        s.H.Step(2);
        Assert.Equal(10 + value, Global.Gold);
        Assert.Equal(new[] { sound }, s.Sounds);
        Assert.Equal(game_state.game_state_ready, Global.m_gameState);
    }

    [Theory]
    [InlineData(game_state.game_state_ready, true)]
    [InlineData(game_state.game_state_play, true)]
    [InlineData(game_state.game_state_pause, true)]
    [InlineData(game_state.game_state_falid, false)]
    [InlineData(game_state.game_state_end, false)]
    public void Contacts_count_until_the_run_has_ended(game_state state, bool collected)
    {
        s.H.Step();
        Global.m_gameState = state;
        s.Thing("GOLD_2(Clone)", "gold", CubeAt);
        s.H.Step(2);
        Assert.Equal(collected ? 2 : 0, Global.Gold);
        Assert.Equal(state, Global.m_gameState);
    }

    [Fact]
    public void A_coins_first_child_plays_its_animation_when_picked_up()
    {
        s.H.Step();
        // Built by hand because the animated child has to be in place before the coin is spawned.
        // The clip lasts 1 s, so it is still running after the two frames stepped.
        var coin = new GameObject("GOLD_3(Clone)") { Tag = "gold" };
        coin.Transform.Position = CubeAt;
        coin.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        var spin = new GameObject("model");
        spin.Transform.SetParent(coin.Transform, keepWorld: false);
        var anim = spin.AddComponent<Animator>();
        anim.Clips.Add(new AnimationClip("pick", 1f));
        s.H.Engine.Spawn(coin);
        s.H.Step(2);
        Assert.True(anim.IsPlaying);
        Assert.Equal(1, Global.Gold);
    }

    [Fact]
    public void Other_tags_are_ignored()
    {
        s.H.Step();
        s.Thing("crate(Clone)", "Untagged", CubeAt);
        s.Thing("tree(Clone)", "obstacle", CubeAt);
        s.H.Step(2);
        Assert.True(s.CubeObject.ActiveInHierarchy);
        Assert.Empty(s.Sounds);
        Assert.Equal(0, Global.Gold);
    }

    [Fact]
    public void A_trap_kills_the_cube_leaving_its_death_effect_and_the_roll_as_it_was()
    {
        s.Play();
        s.H.Step(6);
        var trap = s.Thing("spikes(Clone)", "trap", CubeAt);
        s.H.Step();
        AssertDead();
        // Taken in the frame of death and compared 30 frames later: the inactive cube stays frozen
        // partway, between 30 and 40 degrees, with m_beRolling still true. The revive relies on
        // this to finish the roll.
        var roll = (s.Cube.m_RotatePivot, s.Cube.m_totalRotation, s.Cube.m_nextPos, s.CubeObject.Transform.Rotation);
        s.H.Step(30);
        Assert.True(trap.ActiveInHierarchy, "the trap stays where it is");
        Assert.Equal(roll, (s.Cube.m_RotatePivot, s.Cube.m_totalRotation, s.Cube.m_nextPos, s.CubeObject.Transform.Rotation));
        Assert.True(s.Cube.m_beRolling);
        Assert.InRange(s.Cube.m_totalRotation, 30f, 40f);
    }

    /// <summary>
    /// Expects exactly one death so far on this stage, because it counts the "die" sounds since the
    /// start. The effect stands over the cube's X and Z, but at a fixed height of 1.
    /// </summary>
    private void AssertDead()
    {
        Assert.Equal(game_state.game_state_falid, Global.m_gameState);
        Assert.False(s.CubeObject.ActiveInHierarchy);
        Assert.False(s.Battle.m_runEft!.GameObject.ActiveInHierarchy);
        var dead = s.Battle.m_deadEft!;
        Assert.True(dead.GameObject.ActiveInHierarchy);
        Assert.True(dead.IsPlaying);
        Assert.Equal(new Vector3(CubeAt.X, 1.0f, CubeAt.Z), dead.Transform.Position);
        Assert.Equal(1, s.Sounds.Count(c => c == "die"));
    }

    [Fact]
    public void A_creature_touched_mid_roll_vanishes_with_its_effect_at_height_one_and_kills_the_cube()
    {
        s.Play();
        s.H.Step(6);
        // Shifted by 0.1 in Z so that the puff's expected place differs from the cube's, which
        // shows that it appears over the creature.
        var at = CubeAt + new Vector3(0, -0.1f, 0.1f);
        var snake = s.Thing("snake(Clone)", "monster", at);
        s.H.Step();
        AssertDead();
        Assert.True(snake.IsDestroyed || !snake.ActiveInHierarchy, "the creature is handed back at once");
        var puff = s.H.Root(s.Template(RoleCatalogue.CreatureDeathEffectPath).Name + "(Clone)")!;
        Assert.True(puff.ActiveInHierarchy);
        Assert.Equal(new Vector3(at.X, 1.0f, at.Z), puff.Transform.Position);
        Assert.True(puff.GetComponent<ParticleEffect>()!.IsPlaying);
    }

    [Fact]
    public void Two_deadly_contacts_in_one_frame_start_the_failure_flow_once()
    {
        s.Play();
        s.H.Step(3);
        s.Thing("spikes(Clone)", "trap", CubeAt);
        s.Thing("snake(Clone)", "monster", CubeAt);
        s.Thing("GOLD_3(Clone)", "gold", CubeAt);
        s.H.Step();
        AssertDead();
        Assert.Equal(1, s.Sounds.Count(c => c == "die"));
    }

    [Fact]
    public void The_chasers_capture_kills_the_cube_without_touching_the_state()
    {
        s.H.Step();
        // Set by hand, as roleDie is called directly here without the chaser having ended the run;
        // AssertDead then finds the state unchanged.
        Global.m_gameState = game_state.game_state_falid;
        s.Cube.roleDie();
        AssertDead();
    }

    [Fact]
    public void Revive_after_a_death_mid_roll_finishes_that_roll_about_its_old_pivot_and_snaps_on_its_target()
    {
        s.Play();
        s.H.Step(6);
        // Saved before the death, since the revived cube must end on exactly this cell.
        var target = s.Cube.m_nextPos;
        var trap = s.Thing("spikes(Clone)", "trap", CubeAt);
        s.H.Step();
        Global.m_isContralTouched = true;
        // A steer entered while the cube is dead must not carry over: the queue is expected to be
        // empty after the revive.
        rotate.setDirection(rotate.moveDir.moveDir_left);

        trap.SetActive(false); // not on the grid: the revive's clearing would not take it
        s.Revive();
        var t = s.CubeObject.Transform;

        Assert.True(s.Cube.m_scrollZ);
        Assert.Empty(rotate.m_movequeue);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.True(s.Battle.m_runEft!.GameObject.ActiveInHierarchy);
        Assert.False(s.Battle.m_deadEft!.GameObject.ActiveInHierarchy);
        Assert.False(s.Battle.m_eftWater!.ActiveInHierarchy);
        var body = s.CubeObject.GetComponent<RigidBody>()!;
        Assert.Equal(RigidbodyConstraints.FreezeAll, body.Constraints);
        Assert.False(body.UseGravity);

        while (s.Cube.m_beRolling) s.H.Step();
        // The stage's revive turned the cube upright halfway between cells, yet the position and
        // the 90 degrees match exactly, because the end of the roll snaps both instead of adding
        // up the frames.
        Assert.Equal(target, t.Position);
        Assert.Equal(new Vector3(90, 0, 0), t.EulerAngles);
        Assert.Equal(game_state.game_state_play, Global.m_gameState);
    }

    [Fact]
    public void Retry_puts_the_cube_and_camera_back_at_once_on_a_freshly_built_map()
    {
        var firstMap = Global.m_mapLayer!;
        var firstTrail = s.Battle.m_runEft!;
        s.Play();
        for (var i = 0; i < 1000 && !s.Cube.m_scrollZ; i++) s.H.Step();
        Assert.True(s.Cube.m_scrollZ);
        s.H.Step(5);
        Global.m_isContralTouched = true;
        rotate.setDirection(rotate.moveDir.moveDir_right);
        s.Thing("spikes(Clone)", "trap", CubeAt);
        s.H.Step();

        // The checks that follow run before any step, so the reset must be complete when the call
        // returns. The stage's helper does not set the game state, so the return to play comes
        // from the cube's own retry.
        s.Retry();
        var t = s.CubeObject.Transform;
        Assert.Equal(CubeStage.StartCell, t.Position);
        Assert.Equal(Quaternion.Identity, t.Rotation);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(s.CameraStart, s.Camera.Position);
        Assert.False(s.Cube.m_scrollZ);
        Assert.Empty(rotate.m_movequeue);
        Assert.Equal(rotate.moveDir.moveDir_front, rotate.m_moveDir);
        Assert.False(s.Cube.m_beRolling);
        Assert.Equal(CubeStage.StartCell, s.Cube.m_nextPos);
        Assert.Equal(game_state.game_state_play, Global.m_gameState);
        Assert.NotSame(firstMap, Global.m_mapLayer);
        Assert.Contains(Global.m_mapLayer!.GameObject.Name, Drawable);
        Assert.NotSame(firstTrail, s.Battle.m_runEft);
        Assert.Same(s.Battle.m_runEft, s.Cube.m_runEft);
        Assert.True(s.Cube.m_runEft!.GameObject.ActiveInHierarchy);
        Assert.False(s.Battle.m_deadEft!.GameObject.ActiveInHierarchy);
        Assert.Equal(RigidbodyConstraints.FreezeAll, s.CubeObject.GetComponent<RigidBody>()!.Constraints);

        // The replaced map and trail are expected to be gone only after a frame has passed, and
        // that same frame starts the next roll.
        s.H.Step();
        Assert.True(firstMap.GameObject.IsDestroyed);
        Assert.True(firstTrail.GameObject.IsDestroyed);
        Assert.True(s.Cube.m_beRolling, "play goes on from the start cell");
        Assert.Equal(1, s.Cube.m_RotateDir);
    }

    [Fact]
    public void Retry_never_draws_the_last_listed_map()
    {
        var drawn = new HashSet<string>();
        s.H.Step();
        for (var i = 0; i < 30; i++)
        {
            s.Retry();
            drawn.Add(Global.m_mapLayer!.GameObject.Name);
            s.H.Step();
        }
        // Comparing the sorted sets proves two things: the last map never came up in 30 retries,
        // and each of the others did at least once.
        Assert.Equal(Drawable.Order(), drawn.Order());
    }

    [Fact]
    public void Retry_with_a_single_map_builds_that_one()
    {
        // Leaving out the last map of a list of one would leave nothing to draw, so this entry
        // must be built all the same.
        s.Battle.m_mapPrefabs = [MapCatalogue.Paths[1]];
        s.H.Step();
        s.Retry();
        Assert.Equal(CubeStage.MapName(MapCatalogue.Paths[1]) + "(Clone)", Global.m_mapLayer!.GameObject.Name);
    }
}
