using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TumbleCrate.Engine.Rendering;

namespace TumbleCrate.Desktop.Rendering;

/// <summary>
/// Draws the unit primitives instanced: every mesh of a frame becomes one instance (placement, colour, lit or not)
/// in a single buffer, and one draw call covers each run of instances sharing a primitive and a picture. Opaque
/// instances are grouped regardless of order; ordered ones (see-through, particles) keep the order they were added
/// in and are merged only with their neighbours. The shader lights each face with a warm key light, a sky-and-ground
/// ambient, a highlight and a rim toward the viewer, and fades what is far into the fog; normals go through the
/// cofactor of the placement, so no matrix is inverted.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    // GL guarantees 16 vertex attributes: the lit flag and the picture's offset share the last one.
    private const uint ModelLocation = 10, ColorLocation = 14, ExtraLocation = 15;
    private const int GlFloat = 0x1406;

    // Lighting and fog are worked out per vertex: the primitives' faces are flat, so per pixel would cost the
    // software rasteriser much and show nothing more.
    private const string VertexShader = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceModel;
        layout(location = 14) in vec4 instanceColor;
        layout(location = 15) in vec3 instanceExtra;
        uniform mat4 viewProjection;
        uniform vec3 toLight;
        uniform vec3 eye;
        uniform vec2 fogRange;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out vec3 fragShine;
        out float fragFog;
        const vec3 keyLight = vec3(0.66, 0.6, 0.5);
        const vec3 skyAmbient = vec3(0.5, 0.56, 0.66);
        const vec3 groundAmbient = vec3(0.4, 0.36, 0.32);
        void main()
        {
            mat3 m = mat3(instanceModel);
            // The cofactor matrix is the inverse transpose scaled by the determinant: its sign keeps normals outward.
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            vec3 normal = cofactor * vertexNormal * sign(dot(m[0], cofactor[0]));
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            vec3 toEye = eye - world.xyz;
            float distance = length(toEye);
            fragLight = vec3(1.0);
            fragShine = vec3(0.0);
            float n = length(normal);
            if (instanceExtra.x > 0.5 && n > 0.0)
            {
                vec3 N = normal / n;
                vec3 V = toEye / max(distance, 1e-4);
                float diffuse = max(dot(N, toLight), 0.0);
                fragLight = mix(groundAmbient, skyAmbient, N.y * 0.5 + 0.5) + keyLight * diffuse;
                float highlight = pow(max(dot(N, normalize(toLight + V)), 0.0), 36.0) * 0.22;
                float rim = pow(1.0 - max(dot(N, V), 0.0), 3.0) * 0.3;
                fragShine = vec3(highlight) + skyAmbient * rim;
            }
            float fog = clamp((distance - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            fragFog = fog * fog;
            fragTexCoord = vertexTexCoord + instanceExtra.yz;
            fragColor = instanceColor;
            gl_Position = viewProjection * world;
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in vec3 fragShine;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            // Cut-out pictures (a coin's disc, a glint) leave no depth behind their clear parts.
            if (c.a < 0.04) discard;
            finalColor = vec4(mix(c.rgb * fragLight + fragShine, fogColor, fragFog), c.a);
        }
        """;

    /// <summary>Toward the light: above, a little left and in front, so top, front and sides differ.</summary>
    private static readonly Vector3 ToLight = Vector3.Normalize(new Vector3(-0.35f, 1f, -0.55f));

    [StructLayout(LayoutKind.Sequential)]
    private struct Instance
    {
        public Matrix4x4 Model;
        public Vector4 Color;
        public float Lit;
        public Vector2 UvOffset;
    }

    private readonly record struct Key(PrimitiveMesh Mesh, uint Texture);

    private sealed class Group(Key key)
    {
        public readonly Key Key = key;
        public Instance[] Items = new Instance[64];
        public int Count;
    }

    private readonly record struct Run(Key Key, int First, int Count);

    private readonly PrimitiveMeshes meshes = new();
    private readonly Shader shader;
    private readonly int viewProjectionLocation, eyeLocation, fogColorLocation, fogRangeLocation;
    private readonly List<Group> opaque = new();
    private readonly Group ordered = new(default);
    private readonly List<Key> orderedKeys = new();
    private readonly List<Run> runs = new();
    private Instance[] staging = new Instance[256];
    private uint buffer;
    private int bufferCapacity;
    private Matrix4x4 viewProjection;
    private Vector3 eye;
    private Fog fog;

    public MeshBatch()
    {
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The mesh shader did not compile.");
        viewProjectionLocation = Raylib.GetShaderLocation(shader, "viewProjection");
        eyeLocation = Raylib.GetShaderLocation(shader, "eye");
        fogColorLocation = Raylib.GetShaderLocation(shader, "fogColor");
        fogRangeLocation = Raylib.GetShaderLocation(shader, "fogRange");
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "toLight"), ToLight, ShaderUniformDataType.Vec3);
        White = Rlgl.GetTextureIdDefault();
    }

    /// <summary>raylib's 1 × 1 white texture, for plain colour.</summary>
    public uint White { get; }

    /// <summary>Draw calls issued since the caller last set it to 0.</summary>
    public int DrawCalls { get; set; }

    /// <summary>
    /// Starts a batch seen through <paramref name="viewProjection"/> (System.Numerics row-vector form) from
    /// <paramref name="eye"/>, fading into <paramref name="fog"/> between its near and far distances.
    /// </summary>
    public void Begin(in Matrix4x4 viewProjection, Vector3 eye, in Fog fog)
    {
        this.viewProjection = viewProjection;
        this.eye = eye;
        this.fog = fog;
        foreach (var g in opaque) g.Count = 0;
        ordered.Count = 0;
        orderedKeys.Clear();
    }

    /// <summary>An instance whose order does not matter (depth testing sorts it out).</summary>
    public void AddOpaque(PrimitiveMesh mesh, uint texture, in Matrix4x4 model, Vector4 color, bool lit, Vector2 uvOffset = default)
    {
        var key = new Key(mesh, texture);
        Group? group = null;
        foreach (var g in opaque)
            if (g.Key == key) { group = g; break; }
        if (group is null) opaque.Add(group = new Group(key));
        Append(group, model, color, lit, uvOffset);
    }

    /// <summary>An instance drawn after the opaque ones, in the order added.</summary>
    public void AddOrdered(PrimitiveMesh mesh, uint texture, in Matrix4x4 model, Vector4 color, bool lit, Vector2 uvOffset = default)
    {
        Append(ordered, model, color, lit, uvOffset);
        orderedKeys.Add(new Key(mesh, texture));
    }

    private static void Append(Group group, in Matrix4x4 model, Vector4 color, bool lit, Vector2 uvOffset)
    {
        if (group.Count == group.Items.Length) Array.Resize(ref group.Items, group.Count * 2);
        ref var item = ref group.Items[group.Count++];
        item.Model = model;
        item.Color = color;
        item.Lit = lit ? 1f : 0f;
        item.UvOffset = uvOffset;
    }

    /// <summary>Draws everything added since <see cref="Begin"/> with the current 3D state (depth test, culling).</summary>
    public void End()
    {
        runs.Clear();
        var total = 0;
        foreach (var g in opaque)
        {
            if (g.Count == 0) continue;
            runs.Add(new Run(g.Key, total, g.Count));
            Stage(g.Items.AsSpan(0, g.Count), ref total);
        }
        for (var i = 0; i < ordered.Count;)
        {
            var start = i;
            var key = orderedKeys[i];
            while (i < ordered.Count && orderedKeys[i] == key) i++;
            runs.Add(new Run(key, total, i - start));
            Stage(ordered.Items.AsSpan(start, i - start), ref total);
        }
        if (total == 0) return;

        // Whatever raylib holds in its own batch goes first, under the same state.
        Rlgl.DrawRenderBatchActive();
        Upload(total);
        Rlgl.EnableShader(shader.Id);
        // raylib's matrices are column-vector maths: transposed from System.Numerics.
        Rlgl.SetUniformMatrix(viewProjectionLocation, Matrix4x4.Transpose(viewProjection));
        Raylib.SetShaderValue(shader, eyeLocation, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogColorLocation, fog.Color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogRangeLocation, new Vector2(fog.Near, fog.Far), ShaderUniformDataType.Vec2);
        Rlgl.ActiveTextureSlot(0);
        foreach (var run in runs)
        {
            ref readonly var mesh = ref meshes[run.Key.Mesh];
            Rlgl.EnableTexture(run.Key.Texture);
            Rlgl.EnableVertexArray(mesh.VaoId);
            BindInstances(run.First);
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, run.Count);
            DrawCalls++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void Stage(ReadOnlySpan<Instance> items, ref int total)
    {
        if (total + items.Length > staging.Length) Array.Resize(ref staging, Math.Max(staging.Length * 2, total + items.Length));
        items.CopyTo(staging.AsSpan(total));
        total += items.Length;
    }

    private void Upload(int count)
    {
        var bytes = count * sizeof(Instance);
        fixed (Instance* data = staging)
        {
            if (bytes > bufferCapacity)
            {
                if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
                bufferCapacity = staging.Length * sizeof(Instance);
                buffer = Rlgl.LoadVertexBuffer(data, bufferCapacity, true);
            }
            else
            {
                Rlgl.UpdateVertexBuffer(buffer, data, bytes, 0);
            }
        }
    }

    /// <summary>Points the bound mesh's instance attributes at the run starting with instance <paramref name="first"/>.</summary>
    private void BindInstances(int first)
    {
        Rlgl.EnableVertexBuffer(buffer);
        var stride = sizeof(Instance);
        var at = first * stride;
        for (uint column = 0; column < 4; column++)
            Attribute(ModelLocation + column, 4, stride, at + (int)column * 16);
        Attribute(ColorLocation, 4, stride, at + 64);
        Attribute(ExtraLocation, 3, stride, at + 80);
    }

    private static void Attribute(uint location, int size, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, GlFloat, false, stride, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    public void Dispose()
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        Raylib.UnloadShader(shader);
        meshes.Dispose();
    }
}
