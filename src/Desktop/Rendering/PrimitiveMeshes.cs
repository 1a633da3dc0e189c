/*
 * Copies the vertex and index lists of each primitive kind into raylib meshes at construction and
 * lends them out by reference until Dispose unloads them, so the graphics context must exist
 * throughout.
 */
using Raylib_cs;
using TumbleCrate.Engine.Rendering;

namespace TumbleCrate.Desktop.Rendering;

/// <summary>The unit primitives on the GPU, one mesh each, uploaded once.</summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    /// <summary>
    /// Indexed by the enum's numeric value, so the kinds must number 0 to count - 1 without gaps.
    /// </summary>
    private readonly Mesh[] meshes;

    public PrimitiveMeshes()
    {
        var kinds = Enum.GetValues<PrimitiveMesh>();
        meshes = new Mesh[kinds.Length];
        foreach (var kind in kinds) meshes[(int)kind] = Upload(MeshData.For(kind));
    }

    public ref readonly Mesh this[PrimitiveMesh kind] => ref meshes[(int)kind];

    private static Mesh Upload(MeshData data)
    {
        // Three indices make one triangle: 36 indices give 12.
        var mesh = new Mesh(data.Positions.Count, data.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        // These spans view the mesh's own memory, so the allocations above must come first.
        var positions = mesh.VerticesAs<System.Numerics.Vector3>();
        var normals = mesh.NormalsAs<System.Numerics.Vector3>();
        var uvs = mesh.TexCoordsAs<System.Numerics.Vector2>();
        for (var i = 0; i < data.Positions.Count; i++)
        {
            positions[i] = data.Positions[i];
            normals[i] = data.Normals[i];
            uvs[i] = data.TexCoords[i];
        }
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < data.Indices.Count; i++) indices[i] = data.Indices[i];
        // Writes the GPU buffer ids into the mesh, so the copy returned must be taken afterwards.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in meshes) Raylib.UnloadMesh(mesh);
    }
}
