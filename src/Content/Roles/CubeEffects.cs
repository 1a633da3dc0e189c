using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Rendering;
using static TumbleCrate.Content.ModelParts;

namespace TumbleCrate.Content;

/// <summary>Particle effect templates around the player cube: death, water splash, rolling trail, creature death.</summary>
public static class CubeEffects
{
    /// <summary>A burst of embers where the cube was; inactive until the death shows it.</summary>
    public static GameObject Death()
    {
        var o = new GameObject("eft_dead");
        var fx = o.AddComponent<ParticleEffect>();
        fx.MaxParticles = 48;
        fx.Burst = 40;
        fx.Duration = 0.1f;
        fx.LifetimeMin = 0.5f;
        fx.LifetimeMax = 1.1f;
        fx.SpeedMin = 2f;
        fx.SpeedMax = 4.5f;
        fx.Spread = 1f;
        fx.Gravity = new Vector3(0, -7f, 0);
        fx.SizeStart = 0.11f;
        fx.SizeEnd = 0.03f;
        fx.ColorStart = Hex(0xFFE066);
        fx.ColorEnd = Hex(0xF03E3E, 0f);
        fx.Radius = 0.15f;
        o.SetActive(false);
        return o;
    }

    /// <summary>A column of spray thrown up by a fall into a hole; inactive until the fall shows it.</summary>
    public static GameObject WaterSplash()
    {
        var o = new GameObject("eft_water");
        var fx = o.AddComponent<ParticleEffect>();
        fx.MaxParticles = 64;
        fx.Burst = 56;
        fx.Duration = 0.1f;
        fx.LifetimeMin = 0.5f;
        fx.LifetimeMax = 0.9f;
        fx.SpeedMin = 2.5f;
        fx.SpeedMax = 4f;
        fx.Spread = 0.45f;
        fx.Gravity = new Vector3(0, -9.8f, 0);
        fx.SizeStart = 0.1f;
        fx.SizeEnd = 0.04f;
        fx.ColorStart = Hex(0xD0EBFF, 0.95f);
        fx.ColorEnd = Hex(0x339AF0, 0f);
        fx.Radius = 0.2f;
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Dust kicked up behind the cube. The cube places the root on itself and turns it so that its +z points
    /// back along the roll; the emitter sits low and behind.
    /// </summary>
    public static GameObject Run()
    {
        var o = new GameObject("eft_run");
        var dust = Node(o.Transform, "dust", new Vector3(0, -0.18f, 0.22f));
        var fx = dust.AddComponent<ParticleEffect>();
        fx.MaxParticles = 32;
        fx.Burst = 0;
        fx.Rate = 24f;
        fx.Looping = true;
        fx.LifetimeMin = 0.3f;
        fx.LifetimeMax = 0.6f;
        fx.SpeedMin = 0.3f;
        fx.SpeedMax = 0.8f;
        fx.Direction = new Vector3(0, 0.6f, 1f);
        fx.Spread = 0.5f;
        fx.Gravity = Vector3.Zero;
        fx.SizeStart = 0.06f;
        fx.SizeEnd = 0.15f;
        fx.ColorStart = Hex(0xF1E3C8, 0.7f);
        fx.ColorEnd = Hex(0xE9DCC4, 0f);
        fx.Radius = 0.1f;
        return o;
    }

    /// <summary>A purple puff where a creature vanished; inactive, taken from the map's pool and placed before it shows.</summary>
    public static GameObject CreatureDeath()
    {
        var o = new GameObject("eft_monster_dead");
        var fx = o.AddComponent<ParticleEffect>();
        fx.MaxParticles = 40;
        fx.Burst = 32;
        fx.Duration = 0.1f;
        fx.LifetimeMin = 0.6f;
        fx.LifetimeMax = 1.4f;
        fx.SpeedMin = 0.8f;
        fx.SpeedMax = 2f;
        fx.Spread = 1f;
        fx.Gravity = new Vector3(0, 0.8f, 0);
        fx.SizeStart = 0.16f;
        fx.SizeEnd = 0.05f;
        fx.ColorStart = Hex(0xB197FC, 0.9f);
        fx.ColorEnd = Hex(0x5F3DC4, 0f);
        fx.Radius = 0.2f;
        o.SetActive(false);
        return o;
    }
}
