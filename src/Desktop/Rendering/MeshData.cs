using System.Numerics;
using TumbleCrate.Engine.Rendering;

namespace TumbleCrate.Desktop.Rendering;

/// <summary>
/// Geometry of a unit primitive in the game's own coordinates (+x right, +y up, +z away). Every triangle winds
/// counter-clockwise by the numbers about its outward normal; a picture reads the right way round on each face
/// seen from outside.
/// </summary>
public sealed class MeshData
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Vector2> TexCoords { get; } = new();
    public List<ushort> Indices { get; } = new();

    public static MeshData For(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Cube => Cube(),
        PrimitiveMesh.Sphere => Sphere(24, 16),
        PrimitiveMesh.Cylinder => Cylinder(24, 0.5f),
        PrimitiveMesh.Cone => Cylinder(24, 0f),
        PrimitiveMesh.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(mesh), mesh, null),
    };

    private static MeshData Cube()
    {
        var m = new MeshData();
        // Each face: outward normal, and the directions that point right and up for a viewer outside it.
        m.Face(new Vector3(0, 0, -1), Vector3.UnitX, Vector3.UnitY);
        m.Face(new Vector3(0, 0, 1), -Vector3.UnitX, Vector3.UnitY);
        m.Face(new Vector3(1, 0, 0), Vector3.UnitZ, Vector3.UnitY);
        m.Face(new Vector3(-1, 0, 0), -Vector3.UnitZ, Vector3.UnitY);
        m.Face(new Vector3(0, 1, 0), Vector3.UnitX, Vector3.UnitZ);
        m.Face(new Vector3(0, -1, 0), Vector3.UnitX, -Vector3.UnitZ);
        return m;
    }

    private static MeshData Quad()
    {
        var m = new MeshData();
        m.Face(new Vector3(0, 0, -1), Vector3.UnitX, Vector3.UnitY, centre: Vector3.Zero);
        return m;
    }

    /// <summary>A 1 × 1 face of the unit cube (or through the centre), seen from the side its normal points to.</summary>
    private void Face(Vector3 normal, Vector3 right, Vector3 up, Vector3? centre = null)
    {
        var c = centre ?? normal * 0.5f;
        var start = Positions.Count;
        // Top-left, top-right, bottom-right, bottom-left as the viewer sees them; picture rows run top to bottom.
        Add(c + (-right + up) * 0.5f, normal, new Vector2(0, 0));
        Add(c + (right + up) * 0.5f, normal, new Vector2(1, 0));
        Add(c + (right - up) * 0.5f, normal, new Vector2(1, 1));
        Add(c + (-right - up) * 0.5f, normal, new Vector2(0, 1));
        Triangle(start, start + 1, start + 2);
        Triangle(start, start + 2, start + 3);
    }

    private static MeshData Sphere(int slices, int stacks)
    {
        var m = new MeshData();
        for (var j = 0; j <= stacks; j++)
        {
            var v = (float)j / stacks;
            var polar = v * MathF.PI;
            for (var i = 0; i <= slices; i++)
            {
                var u = (float)i / slices;
                var azimuth = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(polar) * MathF.Sin(azimuth), MathF.Cos(polar), -MathF.Sin(polar) * MathF.Cos(azimuth));
                m.Add(n * 0.5f, n, new Vector2(u, v));
            }
        }
        for (var j = 0; j < stacks; j++)
            for (var i = 0; i < slices; i++)
            {
                var a = j * (slices + 1) + i;
                var b = a + slices + 1;
                m.Triangle(a, a + 1, b);
                m.Triangle(a + 1, b + 1, b);
            }
        return m;
    }

    /// <summary>A cylinder of height 1 and bottom radius 0.5 centred on the origin; a top radius of 0 makes a cone.</summary>
    private static MeshData Cylinder(int slices, float topRadius)
    {
        var m = new MeshData();
        const float bottomRadius = 0.5f;
        var slope = (bottomRadius - topRadius) / 1f;
        for (var i = 0; i <= slices; i++)
        {
            var u = (float)i / slices;
            var a = u * MathF.Tau;
            var dir = new Vector3(MathF.Sin(a), 0, -MathF.Cos(a));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            m.Add(dir * topRadius + new Vector3(0, 0.5f, 0), n, new Vector2(u, 0));
            m.Add(dir * bottomRadius - new Vector3(0, 0.5f, 0), n, new Vector2(u, 1));
        }
        for (var i = 0; i < slices; i++)
        {
            var t0 = i * 2;
            m.Triangle(t0, t0 + 2, t0 + 1);
            m.Triangle(t0 + 2, t0 + 3, t0 + 1);
        }
        if (topRadius > 0) m.Cap(slices, topRadius, 0.5f, Vector3.UnitY);
        m.Cap(slices, bottomRadius, -0.5f, -Vector3.UnitY);
        return m;
    }

    private void Cap(int slices, float radius, float y, Vector3 normal)
    {
        var centre = Positions.Count;
        Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        for (var i = 0; i <= slices; i++)
        {
            var a = (float)i / slices * MathF.Tau;
            var dir = new Vector3(MathF.Sin(a), 0, -MathF.Cos(a));
            Add(dir * radius + new Vector3(0, y, 0), normal, new Vector2(0.5f + dir.X * 0.5f, 0.5f - dir.Z * 0.5f));
        }
        for (var i = 0; i < slices; i++)
        {
            if (normal.Y > 0) Triangle(centre, centre + 2 + i, centre + 1 + i);
            else Triangle(centre, centre + 1 + i, centre + 2 + i);
        }
    }

    private void Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        TexCoords.Add(uv);
    }

    private void Triangle(int a, int b, int c)
    {
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }
}
