/*
 * Checks how a monkey decides on a hop and how the hop runs over time. StepDrawing reseeds the
 * world's random source with a seed found by search, so the very next frame draws the wanted
 * values and the hop begins in that frame. StepUntilLanded or Trace then follows it, and both
 * count that first frame as part of the hop, so they must come straight after StepDrawing. Some
 * tests leave play once the hop has begun, so that no second one follows.
 */
using System.Numerics;
using TumbleCrate.Engine;
using static monster;

namespace TumbleCrate.Game.Tests.Hazards;

public sealed class MonkeyTests : IDisposable
{
    private readonly HazardStage s = new();
    private readonly GameObject template = HazardTemplates.Creature("monkey", monster_type.monster_type_monkey);
    private readonly GameObject monkey;
    /// <summary>
    /// The height of 0.1 is not zero, so a landing on the ground plane instead of at the starting
    /// height would be noticed.
    /// </summary>
    private readonly Vector3 start = new(0.5f, 0.1f, 0.5f);
    private const float Height = 0.5f;

    public MonkeyTests()
    {
        s.Pool();
        monkey = s.Spawn(template, start);
        monkey.Transform.LocalScale = new Vector3(Height);
    }

    public void Dispose() => s.Dispose();

    // Stand-ins for "any draw on this side of 50" in the seed search.
    private const int Low = -1, High = -2;

    /// <summary>A seed whose first draws from 1 to 99 are the given values, or fall on the given side of 50.</summary>
    private static int SeedDrawing(int[] draws)
    {
        // The search has no upper limit and relies on a match existing. Sides of 50 are found
        // within a few seeds, while two exact values such as 60 and 70 match about one seed in
        // 9801.
        for (var seed = 0; ; seed++)
        {
            var r = new RandomSource(seed);
            var all = true;
            foreach (var want in draws)
            {
                var got = r.Range(1, 100);
                // The two markers are negative, so they cannot be mistaken for a wanted draw of 1
                // to 99.
                all &= want switch { Low => got <= 50, High => got > 50, _ => got == want };
            }
            if (all) return seed;
        }
    }

    /// <summary>Steps one frame with the world's draws set to begin with <paramref name="draws"/>.</summary>
    private void StepDrawing(params int[] draws)
    {
        s.H.Engine.Random.Reseed(SeedDrawing(draws));
        s.H.Step();
    }

    /// <summary>
    /// This covers the turn and the move across the floor. The jump and the squashes are not
    /// included: they can still run while this is false, after a landing or a hand-back.
    /// </summary>
    private bool Tweening => s.H.Engine.Tweens.IsTweening(monkey.Transform);

    [Fact]
    public void Draws_of_60_and_70_make_no_hop_that_frame_and_it_draws_again_the_next()
    {
        // Both draws lie above 50, which rules out x with the first and z with the second.
        StepDrawing(60, 70);
        Assert.False(Tweening);
        Assert.Equal(start, monkey.Transform.Position);

        StepDrawing(Low, Low, Low, Low);
        Assert.True(Tweening);
    }

    /// <summary>
    /// A first draw of at most 50 moves it along x, a second along z. Each chosen axis then takes
    /// one more draw for its direction, low for plus and high for minus. So Low, Low, High, Low
    /// goes to -1 on x and +1 on z, while High, Low, Low skips the draw for x and goes to +1 on z.
    /// </summary>
    public static TheoryData<int[], float, float> Hops => new()
    {
        // draws c, d and then s and t where they are taken; the hop along x and z
        { [Low, High, Low], 1f, 0f },
        { [Low, High, High], -1f, 0f },
        { [High, Low, Low], 0f, 1f },
        { [High, Low, High], 0f, -1f },
        { [Low, Low, High, Low], -1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Hops))]
    public void A_hop_lands_one_unit_away_on_each_axis_it_moves_on_at_its_starting_height_after_2_7_s(int[] draws, float dx, float dz)
    {
        StepDrawing(draws);
        // Out of play no new hop starts; the one under way runs to its end.
        Global.m_gameState = game_state.game_state_end;
        StepUntilLanded();

        var at = monkey.Transform.Position;
        Assert.Equal(start.X + dx, at.X, 3);
        Assert.Equal(start.Z + dz, at.Z, 3);
        Assert.Equal(start.Y, at.Y, 3);
        // The model's front is its local -z.
        var facing = monkey.Transform.TransformDirection(-Vector3.UnitZ);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(dx, 0, dz)), facing) < 1e-3f, $"it faces where it hopped, faced {facing}");
    }

    private const float HazardStageFrame = 1f / 60f;

    /// <summary>Steps until the hop's turn and moves are over, which must be 2.7 s after it began, give or take a frame.</summary>
    private void StepUntilLanded()
    {
        // The count starts at 1 for the frame StepDrawing has already taken; 2.7 s at 60 frames a
        // second is 162. The cap of 400 ends the loop if the hop never does.
        var frames = 1;
        for (; Tweening && frames < 400; frames++) s.H.Step();
        Assert.InRange(frames, 162, 163);
    }

    private readonly record struct Sample(float Time, Vector3 Position, float Height, Quaternion Rotation);

    private List<Sample> Trace(float seconds)
    {
        var trace = new List<Sample>();
        var t = 0f;
        for (var i = 0; i < (int)MathF.Round(seconds * 60); i++)
        {
            s.H.Step();
            t += HazardStageFrame;
            trace.Add(new Sample(t, monkey.Transform.Position, monkey.Transform.LocalScale.Y, monkey.Transform.Rotation));
        }
        return trace;
    }

    [Fact]
    public void A_hop_turns_squashes_jumps_moves_and_lands_on_its_timeline()
    {
        StepDrawing(Low, High, Low);
        // The hop is one frame old here, but the turn begins only after about half a second, so
        // this is still the resting rotation.
        var rest = monkey.Transform.Rotation;
        // A new hop may start at 2.7 s, within this trace, but it too holds still for its first
        // half second and so leaves the landing squash undisturbed.
        var trace = Trace(3.2f);
        // The first frame of the hop already counts: times below are since the hop began.
        Sample At(float time) => trace.MinBy(x => MathF.Abs(x.Time + HazardStageFrame - time));
        IEnumerable<Sample> Between(float from, float to) => trace.Where(x => x.Time + HazardStageFrame >= from && x.Time + HazardStageFrame <= to);

        Assert.Equal(rest, At(0.48f).Rotation);
        Assert.NotEqual(rest, At(1.0f).Rotation);
        Assert.Equal(At(1.52f).Rotation, At(2.5f).Rotation);

        Assert.Equal(Height, At(1.48f).Height, 4);
        Assert.Equal(Height * 0.5f, Between(1.5f, 1.9f).Min(x => x.Height), 3);
        // Time in a sample is one frame behind the time since the hop began, so this range is
        // centred near 1.7 s: the squash is deepest just as the jump leaves the ground.
        Assert.InRange(Between(1.5f, 1.9f).MinBy(x => x.Height).Time, 1.65f, 1.75f);
        Assert.Equal(Height, At(2.0f).Height, 4);

        Assert.Equal(start.Y, At(1.68f).Position.Y, 4);
        Assert.Equal(start.Y + 1f, Between(1.7f, 2.7f).Max(x => x.Position.Y), 3);
        Assert.InRange(Between(1.7f, 2.7f).MaxBy(x => x.Position.Y).Time, 2.15f, 2.25f);
        Assert.Equal(start.X, At(1.68f).Position.X, 4);

        Assert.Equal(Height * 0.7f, Between(2.7f, 3.1f).Min(x => x.Height), 3);
        Assert.InRange(Between(2.7f, 3.1f).MinBy(x => x.Height).Time, 2.85f, 2.95f);
    }

    [Fact]
    public void The_next_hop_is_decided_in_the_first_frame_after_the_landing_while_the_landing_squash_runs()
    {
        StepDrawing(Low, High, Low);
        StepUntilLanded();

        // The landing squash lasts until about 3.1 s, so a new hop at this point shows that the
        // squash does not hold up the decision.
        StepDrawing(Low, High, Low);

        Assert.True(Tweening);
        Assert.True(monkey.Transform.LocalScale.Y < Height, "the landing squash still runs");
    }

    [Fact]
    public void Its_height_is_kept_hop_after_hop()
    {
        for (var hop = 0; hop < 6; hop++)
        {
            // Alternating directions keep the monkey between x = 0.5 and 1.5. Each hop starts
            // while the last landing squash still runs, so a resting height read from the scale at
            // that moment would shrink from hop to hop.
            StepDrawing(Low, High, hop % 2 == 0 ? Low : High);
            s.H.StepSeconds(2.7f);
        }
        Global.m_gameState = game_state.game_state_end;
        s.H.StepSeconds(0.5f);

        Assert.Equal(Height, monkey.Transform.LocalScale.Y, 4);
    }

    [Fact]
    public void Handed_back_mid_hop_its_move_stops_but_its_jump_and_squashes_run_to_their_end()
    {
        Global.m_mapLayer!.addPrefab(template, 0);
        StepDrawing(Low, High, Low);
        // With the first frame this is about 2.02 s into the hop, between the take-off at 1.7 s
        // and the landing at 2.7 s.
        s.H.StepSeconds(2.0f);
        var x = monkey.Transform.Position.X;
        Assert.True(monkey.Transform.Position.Y > start.Y + 0.5f, "mid-jump");
        Assert.InRange(x, start.X + 0.1f, start.X + 0.9f);

        Global.m_mapLayer.recycleObject(monkey);
        Assert.False(Tweening);
        // This reaches about 2.77 s: the jump is over and the landing squash has just begun. The
        // 0.4 s further down lead past its end at 3.1 s.
        s.H.StepSeconds(0.75f);

        Assert.False(monkey.ActiveInHierarchy);
        Assert.Equal(x, monkey.Transform.Position.X);
        Assert.Equal(start.Y, monkey.Transform.Position.Y, 3);
        Assert.True(monkey.Transform.LocalScale.Y < Height * 0.95f, "the landing squash runs on the handed-back monkey");
        s.H.StepSeconds(0.4f);
        Assert.Equal(Height, monkey.Transform.LocalScale.Y, 4);
    }
}
