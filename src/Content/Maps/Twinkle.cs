using System.Numerics;
using TumbleCrate.Engine;

namespace TumbleCrate.Content;

/// <summary>
/// A glint that flashes up and fades once every <see cref="Period"/> seconds and is hidden (scale 0) between flashes.
/// Its moment in the period follows from where it stands, so neighbouring coins twinkle at different times without
/// drawing on any random source.
/// </summary>
public sealed class Twinkle : Component
{
    public float Period = 1.7f;
    public float FlashSeconds = 0.35f;
    public float Size = 0.3f;

    [NonSerialized] private float clock = -1f;

    protected override void OnUpdate()
    {
        if (clock < 0f)
        {
            var p = Transform.Position;
            clock = MathF.Abs(p.X * 0.37f + p.Z * 0.61f) % Period;
        }
        clock = (clock + World.Time.DeltaTime) % Period;
        var s = clock < FlashSeconds ? Size * MathF.Sin(clock / FlashSeconds * MathF.PI) : 0f;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
