using System.Numerics;

namespace TumbleCrate.Engine.UI;

/// <summary>
/// A 3D object shown in the element's rectangle, as on a turntable: seen from its front (its −z side) and a little
/// above by a camera of the view's own, lit as the scene is, turned by <see cref="Yaw"/> about its up axis. The
/// object's own placement in the world is ignored (it is shown as standing at the origin), so a template, which is
/// never updated or simulated, previews as well as a live object. Parts that are inactive are not drawn. The host
/// draws a square picture centred in the rectangle, as large as its shorter side, tinted by <see cref="UiGraphic.Color"/>.
/// </summary>
public sealed class UiModelView : UiGraphic
{
    /// <summary>Vertical field of view of the view's camera, in degrees.</summary>
    public const float FieldOfView = 30f;

    /// <summary>The object shown; nothing is drawn without one.</summary>
    public GameObject? Model;

    /// <summary>Turn about the object's up axis in degrees, as a world turn about +y is (+z toward +x).</summary>
    public float Yaw;

    /// <summary>How far above the horizon the camera looks down from, in degrees.</summary>
    public float Pitch = 20f;

    /// <summary>The point looked at, in the object's own units.</summary>
    public Vector3 Focus;

    /// <summary>The height seen at <see cref="Focus"/>, in the object's own units: the view frames this much of it.</summary>
    public float Extent = 1f;

    public UiModelView() => RaycastTarget = false;

    /// <summary>Where the view's camera stands, in the object's own units; it looks at <see cref="Focus"/> with +y up.</summary>
    public Vector3 Eye
    {
        get
        {
            var distance = Extent * 0.5f / MathF.Tan(FieldOfView * 0.5f * Rotations.DegToRad);
            var pitch = Pitch * Rotations.DegToRad;
            return Focus + new Vector3(0, MathF.Sin(pitch), -MathF.Cos(pitch)) * distance;
        }
    }

    /// <summary>The turn by <see cref="Yaw"/> that places the object itself in the view.</summary>
    public Matrix4x4 Turn => Matrix4x4.CreateRotationY(Yaw * Rotations.DegToRad);

    /// <summary>
    /// The placement of <paramref name="part"/> (the object or one of its descendants) in the view, in
    /// System.Numerics row-vector form: relative to the object, then turned by <see cref="Yaw"/>.
    /// </summary>
    public Matrix4x4 PartMatrix(Transform part)
    {
        ArgumentNullException.ThrowIfNull(part);
        var model = Model ?? throw new InvalidOperationException("The view shows no object.");
        Matrix4x4.Invert(model.Transform.LocalToWorld, out var toModel);
        return part.LocalToWorld * toModel * Turn;
    }
}
