/*
 * Checks that a ParticleEffect turns its emission direction by its object's rotation, reading the
 * velocities straight after the spawn.
 */
using System.Numerics;
using TumbleCrate.Engine.Rendering;

namespace TumbleCrate.Engine.Tests;

public class ParticleEffectTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f, 0f)]
    [InlineData(180f, 0f, 0f, -1f)]
    public void Emission_direction_turns_with_the_object(float yaw, float x, float y, float z)
    {
        var e = new GameEngine(new EngineOptions { Seed = 5 });
        var obj = new GameObject("trail");
        obj.Transform.Rotation = Rotations.Euler(0, yaw, 0);
        var fx = obj.AddComponent<ParticleEffect>();
        fx.Direction = Vector3.UnitZ;
        // No spread and equal speed limits take chance out of the launch, so velocity is exactly
        // direction times 2. At yaw 90, local +Z becomes world +X and the expected velocity is (2,
        // 0, 0).
        fx.Spread = 0;
        fx.SpeedMin = fx.SpeedMax = 2;
        fx.Burst = 3;
        e.Spawn(obj);

        // No tick has run yet: the burst is emitted by the spawn itself.
        Assert.Equal(3, fx.AliveCount);
        foreach (var p in fx.Particles)
        {
            if (!p.Alive) continue;
            Assert.True(Vector3.Distance(new Vector3(x, y, z) * 2, p.Velocity) < 1e-4f, $"velocity {p.Velocity} at yaw {yaw}");
        }
    }
}
