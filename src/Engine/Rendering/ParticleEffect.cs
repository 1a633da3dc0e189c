using System.Numerics;

namespace TumbleCrate.Engine.Rendering;

/// <summary>
/// A simple particle effect simulated by the engine (no allocation while it runs) and drawn by the host as
/// small cubes or billboards. Plays when its object is activated if <see cref="PlayOnEnable"/>.
/// </summary>
public sealed class ParticleEffect : Component
{
    /// <summary>Most particles alive at once. Setting it sizes the effect's buffer, which its copies are given with it.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = value;
            particles = new Particle[Math.Max(1, value)];
        }
    }

    private int maxParticles = 64;
    /// <summary>Particles emitted at once when playing starts.</summary>
    public int Burst = 24;
    /// <summary>Particles per second while playing (after the burst); 0 for bursts only.</summary>
    public float Rate;
    /// <summary>Seconds the emitter keeps emitting; infinite when <see cref="Looping"/>.</summary>
    public float Duration = 0.2f;
    public bool Looping;
    public bool PlayOnEnable = true;
    public float LifetimeMin = 0.5f, LifetimeMax = 1f;
    public float SpeedMin = 1f, SpeedMax = 2.5f;
    /// <summary>
    /// Main direction of emission in the object's own axes (it turns with the object); particles spread around
    /// it by <see cref="Spread"/> (0 = none, 1 = any direction).
    /// </summary>
    public Vector3 Direction = Vector3.UnitY;
    public float Spread = 0.6f;
    public Vector3 Gravity = new(0, -6f, 0);
    public float SizeStart = 0.12f, SizeEnd = 0.02f;
    public Vector4 ColorStart = new(1, 1, 1, 1), ColorEnd = new(1, 1, 1, 0);
    /// <summary>Emission area radius around the object.</summary>
    public float Radius = 0.05f;
    /// <summary>Particles live in world space (true) or follow the object (false).</summary>
    public bool WorldSpace = true;

    public struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime;
        public bool Alive;
    }

    // Copied with the effect: a copy has its buffer from the moment it is made, and one made into a torn-down copy
    // takes that copy's, so that no effect in play makes one when it first shows.
    private Particle[] particles = Array.Empty<Particle>();
    [NonSerialized] private float emitTime, emitCarry;
    [NonSerialized] private bool playing;

    public bool IsPlaying => playing;
    public ReadOnlySpan<Particle> Particles => particles;

    public int AliveCount
    {
        get
        {
            var n = 0;
            foreach (ref readonly var p in particles.AsSpan()) if (p.Alive) n++;
            return n;
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable() => Clear();

    public void Play()
    {
        if (particles.Length == 0) particles = new Particle[Math.Max(1, MaxParticles)];
        Clear();
        playing = true;
        emitTime = 0;
        emitCarry = 0;
        for (var i = 0; i < Burst; i++) Emit();
    }

    public void Stop() => playing = false;

    public void Clear()
    {
        for (var i = 0; i < particles.Length; i++) particles[i].Alive = false;
    }

    protected internal override void OnUpdate()
    {
        var dt = DeltaTime;
        if (playing)
        {
            emitTime += dt;
            if (!Looping && emitTime >= Duration) playing = false;
            else if (Rate > 0)
            {
                emitCarry += Rate * dt;
                while (emitCarry >= 1f) { emitCarry -= 1f; Emit(); }
            }
        }
        for (var i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (!p.Alive) continue;
            p.Age += dt;
            if (p.Age >= p.Lifetime) { p.Alive = false; continue; }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
        }
    }

    private void Emit()
    {
        for (var i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (p.Alive) continue;
            var rnd = World.CosmeticRandom;
            var dir = Vector3.Transform(Vector3.Normalize(Direction.LengthSquared() > 0 ? Direction : Vector3.UnitY), Transform.Rotation);
            var jitter = new Vector3(rnd.Range(-1f, 1f), rnd.Range(-1f, 1f), rnd.Range(-1f, 1f)) * Spread;
            var v = dir + jitter;
            if (v.LengthSquared() < 1e-6f) v = dir;
            var offset = new Vector3(rnd.Range(-1f, 1f), rnd.Range(-1f, 1f), rnd.Range(-1f, 1f)) * Radius;
            p.Position = (WorldSpace ? Transform.Position : Vector3.Zero) + offset;
            p.Velocity = Vector3.Normalize(v) * rnd.Range(SpeedMin, SpeedMax);
            p.Age = 0;
            p.Lifetime = rnd.Range(LifetimeMin, LifetimeMax);
            p.Alive = true;
            return;
        }
    }

    /// <summary>Size and colour of a particle at its age, for drawing.</summary>
    public (float Size, Vector4 Color) Look(in Particle p)
    {
        var k = p.Lifetime <= 0 ? 1f : p.Age / p.Lifetime;
        return (SizeStart + (SizeEnd - SizeStart) * k, Vector4.Lerp(ColorStart, ColorEnd, k));
    }
}
