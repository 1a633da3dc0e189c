namespace TumbleCrate.Engine.Tweening;

public enum Ease
{
    /// <summary>The service's default: fast start, gentle stop.</summary>
    OutQuad,
    Linear,
    /// <summary>Overshoots past the end (overshoot 1.70158) and settles back on it.</summary>
    OutBack,
    InSine,
    OutSine,
}

public static class Easing
{
    public const float BackOvershoot = 1.70158f;

    /// <summary>Eased progress for linear progress <paramref name="t"/> in [0, 1]; exact 0 at 0 and 1 at 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.OutBack:
                {
                    var u = t - 1;
                    return u * u * ((BackOvershoot + 1) * u + BackOvershoot) + 1;
                }
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            default: return -t * (t - 2);
        }
    }
}
