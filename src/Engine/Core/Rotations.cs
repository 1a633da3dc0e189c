using System.Numerics;

namespace TumbleCrate.Engine;

/// <summary>Euler and look-rotation helpers in degrees, with the z-x-y application order.</summary>
public static class Rotations
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    /// <summary>Rotation applied about z, then x, then y (degrees).</summary>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * DegToRad, x * DegToRad, z * DegToRad);

    /// <summary>
    /// Euler angles of a rotation in [0, 360). Values within a thousandth of a degree of a whole degree are
    /// returned as that whole degree, so quarter turns read back as exactly 0, 90, 180 or 270.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(q));
        // m is row-vector form: the column-vector matrix R has R[i][j] = m[j][i].
        float sinX = -m.M32;
        float x, y, z;
        if (MathF.Abs(sinX) > 0.99999f)
        {
            // Looking straight up or down: y and z turn about the same axis; put it all on y.
            x = sinX > 0 ? 90f : 270f;
            y = MathF.Atan2(-m.M13, m.M11) * RadToDeg;
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX) * RadToDeg;
            y = MathF.Atan2(m.M31, m.M33) * RadToDeg;
            z = MathF.Atan2(m.M12, m.M22) * RadToDeg;
        }
        return new Vector3(Normalize(x), Normalize(y), Normalize(z));
    }

    /// <summary>An angle in degrees brought into [0, 360), snapped to a whole degree when within 0.001.</summary>
    public static float Normalize(float degrees)
    {
        var a = degrees % 360f;
        if (a < 0) a += 360f;
        var whole = MathF.Round(a);
        if (MathF.Abs(a - whole) < 1e-3f) a = whole;
        // Adding zero turns a negative zero into zero, so that angles never read or print as "-0".
        return a >= 360f ? a - 360f : a + 0f;
    }

    /// <summary>Rotation whose +z looks along <paramref name="forward"/> with +y as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitX, f).LengthSquared() > 1e-12f ? Vector3.UnitX : Vector3.UnitZ;
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);
}
