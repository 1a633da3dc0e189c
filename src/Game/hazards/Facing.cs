using System.Numerics;
using TumbleCrate.Engine;

/// <summary>
/// Creature and projectile models face along their own −z: facing a point is the look rotation toward it,
/// turned half round about y.
/// </summary>
public static class Facing
{
    public static Quaternion Toward(Vector3 from, Vector3 point)
    {
        var e = Rotations.ToEuler(Rotations.LookRotation(point - from));
        return Rotations.Euler(e.X, e.Y + 180f, e.Z);
    }
}
