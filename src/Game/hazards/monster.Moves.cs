using System.Numerics;
using TumbleCrate.Engine.Tweening;

public partial class monster
{
    public const float SnakeStepSeconds = 2.0f;
    public const float SnakeTurnSeconds = 0.2f;
    /// <summary>A monkey's hop covers one world unit on each axis it moves along, whatever the grid step.</summary>
    public const float MonkeyHopLength = 1f;

    // Made with the creature, each pooled copy too: neither a step's end nor a new snake's first step allocates.
    [NonSerialized] private readonly Action m_onStepEnd;
    // The monkey's resting height, read at its first hop since activation. The next hop is decided while the
    // landing squash still runs, so reading the height then would shrink the monkey a little with every hop.
    [NonSerialized] private float m_hopHeight;

    public monster() => m_onStepEnd = sinkeMoveEnd;

    private void sinkeStep()
    {
        if (m_nextPos == Vector3.Zero)
        {
            var p = Transform.Position;
            m_nextPos = m_initMoveDir switch
            {
                move_dir.move_dir_left => p with { X = p.X - Global.m_cubeW },
                move_dir.move_dir_down => p with { Z = p.Z - Global.m_cubeZ },
                move_dir.move_dir_right => p with { X = p.X + Global.m_cubeW },
                move_dir.move_dir_up => p with { Z = p.Z + Global.m_cubeZ },
                _ => p,
            };
        }
        var tweens = World.Tweens;
        tweens.Move(Transform, m_nextPos, SnakeStepSeconds).SetEase(Ease.Linear).OnComplete(m_onStepEnd);
        tweens.Rotate(Transform, Facing.Toward(Transform.Position, m_nextPos), SnakeTurnSeconds);
    }

    /// <summary>
    /// The snake's next target, one cell toward the cube along the axis with the larger distance (x on a tie).
    /// A refused x step keeps its change and adds the z step, so the snake goes diagonally; z steps are not tested.
    /// </summary>
    public void sinkeMoveEnd()
    {
        var cube = Global.m_role!.Transform.Position;
        var p = Transform.Position;
        float dx = cube.X - p.X, dz = cube.Z - p.Z;
        m_nextPos = p;
        if (Global.absF(dx) >= Global.absF(dz))
        {
            m_nextPos.X += dx > 0 ? Global.m_cubeW : -Global.m_cubeW;
            if (Global.m_mapLayer!.m_tileLayer.canMoveTo(m_nextPos)) return;
        }
        m_nextPos.Z += dz > 0 ? Global.m_cubeZ : -Global.m_cubeZ;
    }

    // Draws are uniform from 1 to 99, in the order c, d, then s when c ≤ 50 and t when d ≤ 50.
    private void monkeyHop()
    {
        var random = World.Random;
        var p = Transform.Position;
        var c = random.Range(1, 100);
        var d = random.Range(1, 100);
        var target = p;
        if (c <= 50) target.X += random.Range(1, 100) <= 50 ? MonkeyHopLength : -MonkeyHopLength;
        if (d <= 50) target.Z += random.Range(1, 100) <= 50 ? MonkeyHopLength : -MonkeyHopLength;
        if (c > 50 && d > 50) return;

        if (m_hopHeight <= 0f) m_hopHeight = Transform.LocalScale.Y;
        var h = m_hopHeight;
        var tweens = World.Tweens;
        tweens.Rotate(Transform, Facing.Toward(p, target), 1.0f).SetEase(Ease.Linear).SetDelay(0.5f);
        tweens.Sequence().SetDelay(1.5f)
            .Append(tweens.ScaleAxis(Transform, Axis.Y, h * 0.5f, 0.2f))
            .Append(tweens.ScaleAxis(Transform, Axis.Y, h, 0.2f));
        tweens.Sequence().SetDelay(1.7f)
            .Append(tweens.MoveAxis(Transform, Axis.Y, p.Y + MonkeyHopLength, 0.5f).SetEase(Ease.OutSine))
            .Append(tweens.MoveAxis(Transform, Axis.Y, p.Y, 0.5f).SetEase(Ease.InSine));
        if (target.X != p.X) tweens.MoveAxis(Transform, Axis.X, target.X, 1.0f).SetDelay(1.7f);
        if (target.Z != p.Z) tweens.MoveAxis(Transform, Axis.Z, target.Z, 1.0f).SetDelay(1.7f);
        tweens.Sequence().SetDelay(2.7f)
            .Append(tweens.ScaleAxis(Transform, Axis.Y, h * 0.7f, 0.2f))
            .Append(tweens.ScaleAxis(Transform, Axis.Y, h, 0.2f));
    }
}
