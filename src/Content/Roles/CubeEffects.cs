using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Rendering;
using static TumbleCrate.Content.ModelParts;

namespace TumbleCrate.Content;

/// <summary>Particle effect templates around the player cube: death, water splash, creature death.</summary>
public static class CubeEffects
{
    /// <summary>A big burst of embers where the cube was; inactive until the death shows it.</summary>
    public static GameObject Death() => Burst("eft_dead", new BurstLook(96, 0.6f, 1.4f, 2.5f, 6.5f, 1f, -7f, 0.17f, 0.04f, 0.22f),
        Hex(0xFFE066), Hex(0xF03E3E, 0f));

    /// <summary>A column of spray thrown up by a fall into a hole; inactive until the fall shows it.</summary>
    public static GameObject WaterSplash() => Burst("eft_water", new BurstLook(56, 0.5f, 0.9f, 2.5f, 4f, 0.45f, -9.8f, 0.1f, 0.04f, 0.2f),
        Hex(0xD0EBFF, 0.95f), Hex(0x339AF0, 0f));

    /// <summary>A purple puff where a creature vanished; inactive, taken from the map's pool and placed before it shows.</summary>
    public static GameObject CreatureDeath() => Burst("eft_monster_dead", new BurstLook(32, 0.6f, 1.4f, 0.8f, 2f, 1f, 0.8f, 0.16f, 0.05f, 0.2f),
        Hex(0xB197FC, 0.9f), Hex(0x5F3DC4, 0f));

    private readonly record struct BurstLook(int Count, float LifeMin, float LifeMax, float SpeedMin, float SpeedMax,
        float Spread, float GravityY, float SizeStart, float SizeEnd, float Radius);

    // A one-off burst that plays each time its object is shown; kept hidden until then.
    private static GameObject Burst(string name, BurstLook look, Vector4 from, Vector4 to)
    {
        var o = new GameObject(name);
        var fx = o.AddComponent<ParticleEffect>();
        fx.MaxParticles = look.Count + 8;
        fx.Burst = look.Count;
        fx.Duration = 0.1f;
        fx.LifetimeMin = look.LifeMin;
        fx.LifetimeMax = look.LifeMax;
        fx.SpeedMin = look.SpeedMin;
        fx.SpeedMax = look.SpeedMax;
        fx.Spread = look.Spread;
        fx.Gravity = new Vector3(0, look.GravityY, 0);
        fx.SizeStart = look.SizeStart;
        fx.SizeEnd = look.SizeEnd;
        fx.ColorStart = from;
        fx.ColorEnd = to;
        fx.Radius = look.Radius;
        o.SetActive(false);
        return o;
    }
}
