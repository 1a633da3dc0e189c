/*
 * Checks the geometry of the built-in primitives that MeshData.For returns: winding, size and
 * texture direction. The first two tests run for each PrimitiveMesh value, so a new enum member is
 * covered without touching the tests, while the picture test names the shapes with a flat face
 * toward the camera.
 */
using System.Numerics;
using TumbleCrate.Desktop.Rendering;
using TumbleCrate.Engine.Rendering;

namespace TumbleCrate.Desktop.Tests;

public sealed class MeshDataTests
{
    public static TheoryData<PrimitiveMesh> Primitives => new(Enum.GetValues<PrimitiveMesh>());

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Triangles_wind_counter_clockwise_about_their_outward_normals(PrimitiveMesh kind)
    {
        var m = MeshData.For(kind);
        // Positions, normals and texture coordinates are parallel lists read through one index, so
        // their lengths must agree.
        Assert.Equal(m.Positions.Count, m.Normals.Count);
        Assert.Equal(m.Positions.Count, m.TexCoords.Count);
        Assert.Equal(0, m.Indices.Count % 3);
        for (var i = 0; i < m.Indices.Count; i += 3)
        {
            Vector3 a = m.Positions[m.Indices[i]], b = m.Positions[m.Indices[i + 1]], c = m.Positions[m.Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue; // the cone's apex makes slivers
            // The sum is not normalised because only the sign of the dot product matters: a face
            // wound the wrong way gives a cross product pointing against its normals.
            var normal = m.Normals[m.Indices[i]] + m.Normals[m.Indices[i + 1]] + m.Normals[m.Indices[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{kind} triangle {i / 3} winds against its normal");
        }
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_fit_the_unit_box_around_their_centre(PrimitiveMesh kind)
    {
        var m = MeshData.For(kind);
        // Vector3.Min and Vector3.Max work per component, so folding them over the positions gives
        // the corners of the bounding box.
        var min = m.Positions.Aggregate(Vector3.Min);
        var max = m.Positions.Aggregate(Vector3.Max);
        var depth = kind == PrimitiveMesh.Quad ? 0f : 1f;
        Assert.Equal(new Vector3(-0.5f, -0.5f, -depth / 2), min, new Vector3Comparer());
        Assert.Equal(new Vector3(0.5f, 0.5f, depth / 2), max, new Vector3Comparer());
    }

    [Theory]
    [InlineData(PrimitiveMesh.Cube)]
    [InlineData(PrimitiveMesh.Quad)]
    public void A_picture_on_the_face_toward_the_camera_reads_upright_with_its_left_edge_at_minus_x(PrimitiveMesh kind)
    {
        var m = MeshData.For(kind);
        var frontZ = kind == PrimitiveMesh.Cube ? -0.5f : 0f;
        for (var i = 0; i < m.Positions.Count; i++)
        {
            // Keeps just the vertices of the face that looks toward -z. Its top-left corner (-0.5,
            // 0.5) must carry texture coordinate (0, 0).
            if (m.Normals[i] != -Vector3.UnitZ) continue;
            var p = m.Positions[i];
            Assert.Equal(frontZ, p.Z, 5);
            // Picture rows run top to bottom: u follows +x, v follows -y.
            Assert.Equal(new Vector2(p.X + 0.5f, 0.5f - p.Y), m.TexCoords[i]);
        }
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, so a constant is
        /// used.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
