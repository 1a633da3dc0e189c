using System.Numerics;

namespace TumbleCrate.Engine.Rendering;

/// <summary>
/// Shakes the drawn picture of the camera it sits on, not the camera: its placement, and so every world-to-screen
/// answer the game asks of it, stays still. The host offsets its view by <see cref="Offset"/> each frame. The jitter
/// comes from a random source of its own, so shaking never changes what a seeded run draws from the world's.
/// </summary>
public sealed class PictureShake : Component
{
    /// <summary>Seed of the shake's own random source.</summary>
    public int Seed = 7919;

    [NonSerialized] private RandomSource? random;
    [NonSerialized] private float strength;
    [NonSerialized] private float seconds;
    [NonSerialized] private float left;

    /// <summary>Sideways and upward offset of the view this frame, in world units at the camera.</summary>
    public Vector2 Offset { get; private set; }

    public bool IsShaking => left > 0f;

    /// <summary>Starts a shake that fades out over <paramref name="duration"/> seconds; a stronger one replaces a weaker one.</summary>
    public void Shake(float amplitude, float duration)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amplitude);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(duration);
        if (IsShaking && amplitude < strength * (left / seconds)) return;
        strength = amplitude;
        seconds = duration;
        left = duration;
    }

    // Made with the camera, a frame that allocates anyway, and not at the first shake in play.
    protected internal override void OnCreate() => random = new RandomSource(Seed);

    protected internal override void OnUpdate()
    {
        if (left <= 0f)
        {
            Offset = Vector2.Zero;
            return;
        }
        left = MathF.Max(0f, left - World.Time.DeltaTime);
        var fade = left / seconds;
        var a = strength * fade * fade;
        Offset = new Vector2(random!.Range(-a, a), random.Range(-a, a));
    }
}
