/*
 * Checks that a RandomSource can be rewound to a saved state, and that particles draw from a
 * separate source so they cannot disturb play.
 */
using TumbleCrate.Engine.Rendering;

namespace TumbleCrate.Engine.Tests;

public class RandomSourceTests
{
    /// <summary>
    /// Cycles through four kinds of draw, so the comparison covers whole numbers, floats and the
    /// full int range. The "R" format round-trips a float, so equal text means equal values.
    /// </summary>
    private static string Draw(RandomSource r, int count) =>
        string.Join(",", Enumerable.Range(0, count).Select(i => (i % 4) switch
        {
            0 => r.Range(1, 100).ToString(),
            1 => r.Range(-1f, 1f).ToString("R"),
            2 => r.Value.ToString("R"),
            _ => r.Range(int.MinValue, int.MaxValue).ToString(),
        }));

    [Fact]
    public void Restoring_a_state_taken_earlier_brings_back_the_same_numbers_whatever_kind_of_draw_came_before()
    {
        var r = new RandomSource(7);
        Draw(r, 37);
        Assert.Equal(5, r.Range(5, 5)); // an empty range draws nothing
        var state = r.State;
        var first = Draw(r, 50);

        var other = new RandomSource(99);
        // A different seed and a different number of draws make sure that nothing but the restored
        // state can produce the match.
        Draw(other, 3);
        other.Restore(state);
        Assert.Equal(state, other.State);
        Assert.Equal(first, Draw(other, 50));
        // Both sources have made the same 50 draws since the shared state, so they must also end
        // in the same place.
        Assert.Equal(r.State, other.State);
    }

    [Fact]
    public void Particles_draw_from_the_cosmetic_source_and_leave_the_play_source_where_it_stood()
    {
        var e = new GameEngine(new EngineOptions { Seed = 5 });
        var before = e.Random.State;
        var fx = new GameObject("splash").AddComponent<ParticleEffect>();
        fx.Burst = 20;
        e.Spawn(fx.GameObject);
        for (var i = 0; i < 30; i++) e.Tick(1 / 60f);
        // Live particles and a cosmetic draw count above zero prove that the effect really ran;
        // without them the unchanged play state would mean nothing.
        Assert.True(fx.AliveCount > 0);
        Assert.Equal(before, e.Random.State);
        Assert.NotEqual(0, e.CosmeticRandom.State.Draws);
    }
}
