using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Rendering;
using static TumbleCrate.Content.ModelParts;

namespace TumbleCrate.Content;

/// <summary>
/// The short bursts where a hazard ends. Kept hidden until shown; their particles live around the effect object,
/// so the burst shows wherever the effect is placed after it has been made active.
/// </summary>
internal static class CreatureEffects
{
    /// <summary>Where a spider's shot hits something: a hot flash of sparks.</summary>
    public static GameObject ShotBlast() => Effect(CreatureCatalogue.NameOf(CreatureCatalogue.ShotBlast), new ParticleEffect
    {
        MaxParticles = 40,
        Burst = 36,
        Duration = 0.1f,
        LifetimeMin = 0.3f,
        LifetimeMax = 0.7f,
        SpeedMin = 1.2f,
        SpeedMax = 2.6f,
        Spread = 1f,
        Gravity = new Vector3(0, -3f, 0),
        SizeStart = 0.12f,
        SizeEnd = 0.02f,
        Radius = 0.05f,
        ColorStart = Hex(0xFFF3BF),
        ColorEnd = Hex(0xF76707, 0f),
    });

    /// <summary>Where a bat dies: a puff of dark fur drifting down.</summary>
    public static GameObject BatPoof() => Effect(CreatureCatalogue.NameOf(CreatureCatalogue.BatPoof), new ParticleEffect
    {
        MaxParticles = 32,
        Burst = 28,
        Duration = 0.1f,
        LifetimeMin = 0.7f,
        LifetimeMax = 1.5f,
        SpeedMin = 0.5f,
        SpeedMax = 1.4f,
        Spread = 0.9f,
        Gravity = new Vector3(0, -0.6f, 0),
        SizeStart = 0.1f,
        SizeEnd = 0.05f,
        Radius = 0.12f,
        ColorStart = Hex(0x5F3DC4, 0.95f),
        ColorEnd = Hex(0x343A40, 0f),
    });

    private static GameObject Effect(string name, ParticleEffect look)
    {
        var o = new GameObject(name);
        look.WorldSpace = false;
        o.AddComponent(look);
        o.SetActive(false);
        return o;
    }
}
