/*
 * Checks the camera shake through whole engine ticks: how far the offset may stray, when it ends,
 * which of two overlapping shakes wins and what it allocates. Each test takes a fresh world from
 * Stage, starts shakes on the returned component and ticks by hand, so elapsed time is just the
 * sum of the tick lengths.
 */
using System.Numerics;
using TumbleCrate.Engine.Rendering;

namespace TumbleCrate.Engine.Tests;

public class PictureShakeTests
{
    /// <summary>
    /// The fixed seed gives two worlds from here the same random sequence, so one can serve as a
    /// reference for the other.
    /// </summary>
    private static (GameEngine Engine, PictureShake Shake) Stage()
    {
        var e = new GameEngine(new EngineOptions { Seed = 5 });
        var camera = new GameObject("camera");
        camera.AddComponent<Camera>();
        var shake = camera.AddComponent<PictureShake>();
        e.Spawn(camera);
        return (e, shake);
    }

    [Fact]
    public void A_shake_stays_within_its_amplitude_fades_out_and_leaves_the_camera_and_the_worlds_random_alone()
    {
        var (e, shake) = Stage();
        var (reference, _) = Stage();
        var camera = shake.Transform.Position;
        shake.Shake(0.2f, 0.5f);
        var largest = 0f;
        // Twenty ticks are about 0.33 s of the 0.5 s shake, so it is still running throughout.
        for (var i = 0; i < 20; i++)
        {
            e.Tick(1 / 60f);
            reference.Tick(1 / 60f);
            Assert.InRange(MathF.Abs(shake.Offset.X), 0f, 0.2f);
            Assert.InRange(MathF.Abs(shake.Offset.Y), 0f, 0.2f);
            largest = MathF.Max(largest, shake.Offset.Length());
        }
        Assert.True(largest > 0.05f, "the picture moves noticeably");
        Assert.Equal(camera, shake.Transform.Position);
        // The total is now about 0.67 s, past the end.
        for (var i = 0; i < 20; i++) e.Tick(1 / 60f);
        Assert.False(shake.IsShaking);
        Assert.Equal(Vector2.Zero, shake.Offset);
        // One draw from each world matches only if the shake took none from the shared sequence.
        Assert.Equal(reference.Random.Value, e.Random.Value);
    }

    [Fact]
    public void A_weaker_shake_does_not_cut_a_stronger_one_short_but_a_stronger_one_takes_over()
    {
        var (e, shake) = Stage();
        shake.Shake(0.3f, 1f);
        e.Tick(0.1f);
        // Alone, this one would end 0.1 s later; the next tick covers 0.2 s.
        shake.Shake(0.05f, 0.1f);
        e.Tick(0.2f);
        Assert.True(shake.IsShaking, "the strong shake still runs after the weak one would have ended");
        // The first shake had 0.7 s left, so being still after 0.25 s shows that this one replaced
        // it.
        shake.Shake(0.5f, 0.2f);
        e.Tick(0.25f);
        Assert.False(shake.IsShaking);
    }

    [Fact]
    public void A_cameras_first_shake_allocates_nothing()
    {
        // Another camera shaken first: what a first shake makes once per process is made.
        var (other, earlier) = Stage();
        earlier.Shake(0.2f, 0.1f);
        for (var i = 0; i < 10; i++) other.Tick(1 / 60f);
        var (e, shake) = Stage();
        // A second of play: what the world's own steps grow once is grown (Jitter's, for one).
        for (var i = 0; i < 60; i++) e.Tick(1 / 60f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        shake.Shake(0.2f, 0.1f);
        // Three ticks are 0.05 s, half the shake, so the offset is still in use when measured.
        for (var i = 0; i < 3; i++) e.Tick(1 / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(shake.IsShaking);
        Assert.NotEqual(Vector2.Zero, shake.Offset);
        Assert.Equal(0, allocated);
    }
}
