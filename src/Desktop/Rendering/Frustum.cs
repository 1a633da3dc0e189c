using System.Numerics;

namespace TumbleCrate.Desktop.Rendering;

/// <summary>
/// The six planes of a view-projection (System.Numerics row-vector form, OpenGL clip depth -w..w), pointing
/// inward, to skip what cannot show.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 left, right, bottom, top, near, far;

    public Frustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // Clip coordinates are p · column j; each plane is w ± one of x, y, z.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Normalized(w + x);
        right = Normalized(w - x);
        bottom = Normalized(w + y);
        top = Normalized(w - y);
        near = Normalized(w + z);
        far = Normalized(w - z);
    }

    private static Vector4 Normalized(Vector4 plane)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0 ? plane / length : plane;
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public bool MayShow(Vector3 centre, float radius)
    {
        var p = new Vector4(centre, 1f);
        return Vector4.Dot(left, p) >= -radius && Vector4.Dot(right, p) >= -radius &&
               Vector4.Dot(bottom, p) >= -radius && Vector4.Dot(top, p) >= -radius &&
               Vector4.Dot(near, p) >= -radius && Vector4.Dot(far, p) >= -radius;
    }

    /// <summary>A sphere round a unit primitive (each fits in the unit cube) placed by <paramref name="placement"/>.</summary>
    public static (Vector3 Centre, float Radius) Bounds(in Matrix4x4 placement)
    {
        // A corner of the placed unit cube is half a sum of the three placed axes: never farther than half their lengths.
        var reach = new Vector3(placement.M11, placement.M12, placement.M13).Length() +
                    new Vector3(placement.M21, placement.M22, placement.M23).Length() +
                    new Vector3(placement.M31, placement.M32, placement.M33).Length();
        return (placement.Translation, 0.5f * reach);
    }
}
