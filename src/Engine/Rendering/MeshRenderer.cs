using System.Numerics;

namespace TumbleCrate.Engine.Rendering;

public enum PrimitiveMesh { Cube, Sphere, Cylinder, Cone, Quad }

/// <summary>
/// A unit primitive drawn at the object's world placement: cube and sphere of size 1 centred on the object,
/// cylinder and cone of height 1 standing on... centred on the object, quad of 1 × 1 in the xy plane facing −z.
/// Drawn only while the object is active.
/// </summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveMesh Mesh = PrimitiveMesh.Cube;

    /// <summary>Colour multiplied with the picture (RGBA, 0..1).</summary>
    public Vector4 Color = Vector4.One;

    /// <summary>Resource path of a picture, or null for plain colour.</summary>
    public string? Texture;

    /// <summary>Unlit meshes ignore the light (faces and effects).</summary>
    public bool Unlit;

    /// <summary>How far the picture slides per second, in picture widths (a moving surface such as water); zero keeps it still.</summary>
    public Vector2 UvScroll;
}
