using System.Numerics;

namespace TumbleCrate.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's +z, with +x to the right and +y up on screen.
/// Screen points are pixels of the logical screen (<see cref="Screen.LogicalWidth"/> × <see cref="Screen.LogicalHeight"/>)
/// with the origin at the bottom-left.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.1f;
    public float FarClip = 200f;
    public bool IsMain = true;
    public Vector4 BackgroundColor = new(0.55f, 0.8f, 0.95f, 1f);

    public static float Aspect => (float)Screen.LogicalWidth / Screen.LogicalHeight;

    protected internal override void OnEnable() => World.AddCamera(this);
    protected internal override void OnDisable() => Engine?.RemoveCamera(this);

    /// <summary>The point in the camera's frame: x right, y up, z forward (depth).</summary>
    public Vector3 ToCameraSpace(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    /// <summary>World point to screen pixels (bottom-left origin); z is the depth in world units in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = ToCameraSpace(world);
        var tanHalf = MathF.Tan(FieldOfView * Rotations.DegToRad * 0.5f);
        var depth = c.Z;
        var d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        var ndcX = c.X / (d * tanHalf * Aspect);
        var ndcY = c.Y / (d * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * Screen.LogicalWidth, (ndcY + 1f) * 0.5f * Screen.LogicalHeight, depth);
    }
}
