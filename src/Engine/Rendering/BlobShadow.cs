namespace TumbleCrate.Engine.Rendering;

/// <summary>
/// A soft round shadow on the ground under the object, drawn by the host: it follows the object, leans away from
/// the light as the object rises, and fades and widens with height; below the ground it is not drawn.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>Diameter of the shadow with the object resting on the ground, in world units.</summary>
    public float Size = 0.5f;

    /// <summary>Darkness at rest, 0..1.</summary>
    public float Opacity = 0.4f;

    /// <summary>World height of the ground the shadow falls on.</summary>
    public float Ground;

    /// <summary>Height of the object's bottom above its own origin (negative when the origin is above the bottom).</summary>
    public float Base;
}
