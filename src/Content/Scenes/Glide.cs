using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Tweening;

namespace TumbleCrate.Content;

/// <summary>
/// Moves its element, when the scene starts, from <see cref="From"/> to where the scene placed it, slowing
/// as it arrives: a picture carried over from the previous scene glides on to its place in this one instead of jumping.
/// </summary>
public sealed class Glide : Component
{
    public Vector3 From;
    public float Seconds = 0.8f;
    public float Delay = 0.15f;

    protected override void OnStart()
    {
        var to = Transform.LocalPosition;
        Transform.LocalPosition = From;
        World.Tweens.MoveLocal(Transform, to, Seconds).SetDelay(Delay).SetEase(Ease.OutSine);
    }
}
