using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TumbleCrate.Engine.Rendering;

namespace TumbleCrate.Desktop.Rendering;

/// <summary>
/// Draws the unit primitives instanced: every mesh of a frame becomes one instance (placement, colour, lit or not)
/// in a single buffer, and one draw call covers each run of instances sharing a primitive and a picture. Opaque
/// instances are grouped regardless of order; those with solid pictures draw first, near to far, without blending or
/// discard, so hidden pixels are rejected before shading; ordered ones (see-through, particles) keep the order they
/// were added in and are merged only with their neighbours. The shader lights each face with a warm key light, a sky-and-ground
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
        uniform vec3 fogColor;
        out vec2 fragTexCoord;
        out vec4 fragTint;
        out vec3 fragAdd;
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
            vec3 light = vec3(1.0);
            vec3 shine = vec3(0.0);
            float n = length(normal);
            if (instanceExtra.x > 0.5 && n > 0.0)
            {
                vec3 N = normal / n;
                vec3 V = toEye / max(distance, 1e-4);
                float diffuse = max(dot(N, toLight), 0.0);
                light = mix(groundAmbient, skyAmbient, N.y * 0.5 + 0.5) + keyLight * diffuse;
                float highlight = pow(max(dot(N, normalize(toLight + V)), 0.0), 36.0) * 0.22;
                float rim = pow(1.0 - max(dot(N, V), 0.0), 3.0) * 0.3;
                shine = vec3(highlight) + skyAmbient * rim;
            }
            float fog = clamp((distance - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            fog *= fog;
            // The picture's colour is scaled by the tint and offset by the rest: every pixel interpolates seven values, not thirteen.
            fragTint = vec4(instanceColor.rgb * light * (1.0 - fog), instanceColor.a);
            fragAdd = mix(shine, fogColor, fog);
            fragTexCoord = vertexTexCoord + instanceExtra.yz;
            gl_Position = viewProjection * world;
        }
        """;

    // Solid pictures are drawn without blending and without discard, so the rasteriser can test depth before
    // shading: hidden pixels cost next to nothing. Cut-out pictures keep the discard.
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragTint;
        in vec3 fragAdd;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
        #ifdef CUT_OUT
            // Cut-out pictures (a coin's disc, a glint) leave no depth behind their clear parts.
            if (c.a * fragTint.a < 0.04) discard;
            finalColor = vec4(c.rgb * fragTint.rgb + fragAdd, c.a * fragTint.a);
        #else
            finalColor = vec4(c.rgb * fragTint.rgb + fragAdd, 1.0);
        #endif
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

    // Room a group, the staging and the list of draw calls start with, above what a play frame draws, so that play
    // does not grow them.
    private const int GroupRoom = 512, StagingRoom = 2048, RunRoom = 64;

    private sealed class Group(Key key)
    {
        public readonly Key Key = key;
        public Instance[] Items = new Instance[GroupRoom];
        // Squared distance of each item from the eye, so that solid groups draw near to far.
        public float[] Depths = new float[GroupRoom];
        public int Count;
    }

    /// <summary>A draw call's share of the staged instances; solid runs draw without blending.</summary>
    private readonly record struct Run(Key Key, int First, int Count, bool Solid);

    /// <summary>One variant of the shader and where its uniforms are.</summary>
    private sealed class Program : IDisposable
    {
        public readonly Shader Shader;
        public readonly int ViewProjection, Eye, FogColor, FogRange;

        public Program(bool cutOut)
        {
            var fragment = cutOut ? FragmentShader.Replace("#version 330\n", "#version 330\n#define CUT_OUT\n", StringComparison.Ordinal) : FragmentShader;
            Shader = Raylib.LoadShaderFromMemory(VertexShader, fragment);
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The mesh shader did not compile.");
            ViewProjection = Raylib.GetShaderLocation(Shader, "viewProjection");
            Eye = Raylib.GetShaderLocation(Shader, "eye");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "toLight"), ToLight, ShaderUniformDataType.Vec3);
        }

        public void Use(in Matrix4x4 viewProjection, Vector3 eye, in Fog fog)
        {
            Rlgl.EnableShader(Shader.Id);
            // raylib's matrices are column-vector maths: transposed from System.Numerics.
            Rlgl.SetUniformMatrix(ViewProjection, Matrix4x4.Transpose(viewProjection));
            Raylib.SetShaderValue(Shader, Eye, eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, FogColor, fog.Color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, FogRange, new Vector2(fog.Near, fog.Far), ShaderUniformDataType.Vec2);
        }

        public void Dispose() => Raylib.UnloadShader(Shader);
    }

    private readonly PrimitiveMeshes meshes = new();
    private readonly Program solid = new(cutOut: false), cutOut = new(cutOut: true);
    private readonly Func<uint, bool> isSolidPicture;
    private readonly List<Group> opaque = new();
    private readonly Group ordered = new(default);
    private readonly List<Key> orderedKeys = new(GroupRoom);
    private readonly List<Run> runs = new(RunRoom);
    private readonly List<(float Depth, Group Group)> solidGroups = new();
    private Instance[] staging = new Instance[StagingRoom];
    private uint buffer;
    private int bufferCapacity;
    private Matrix4x4 viewProjection;
    private Vector3 eye;
    private Fog fog;

    /// <param name="isSolidPicture">Whether a texture has no see-through pixel (raylib's white one always is).</param>
    public MeshBatch(Func<uint, bool> isSolidPicture)
    {
        this.isSolidPicture = isSolidPicture;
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
        var at = Append(group, model, color, lit, uvOffset);
        group.Depths[at] = Vector3.DistanceSquared(model.Translation, eye);
    }

    /// <summary>An instance drawn after the opaque ones, in the order added.</summary>
    public void AddOrdered(PrimitiveMesh mesh, uint texture, in Matrix4x4 model, Vector4 color, bool lit, Vector2 uvOffset = default)
    {
        Append(ordered, model, color, lit, uvOffset);
        orderedKeys.Add(new Key(mesh, texture));
    }

    /// <summary>Adds the item to the group; returns its index.</summary>
    private static int Append(Group group, in Matrix4x4 model, Vector4 color, bool lit, Vector2 uvOffset)
    {
        if (group.Count == group.Items.Length)
        {
            Array.Resize(ref group.Items, group.Count * 2);
            Array.Resize(ref group.Depths, group.Count * 2);
        }
        ref var item = ref group.Items[group.Count];
        item.Model = model;
        item.Color = color;
        item.Lit = lit ? 1f : 0f;
        item.UvOffset = uvOffset;
        return group.Count++;
    }

    /// <summary>Draws everything added since <see cref="Begin"/> with the current 3D state (depth test, culling).</summary>
    public void End()
    {
        runs.Clear();
        solidGroups.Clear();
        var total = 0;
        // Under a software rasteriser a pixel hidden by one drawn before it is nearly free: solid groups go first,
        // each near to far, the group with the nearest item first.
        foreach (var g in opaque)
        {
            if (g.Count == 0) continue;
            if (g.Key.Texture == White || isSolidPicture(g.Key.Texture))
            {
                Array.Sort(g.Depths, g.Items, 0, g.Count);
                var at = 0;
                while (at < solidGroups.Count && solidGroups[at].Depth <= g.Depths[0]) at++;
                solidGroups.Insert(at, (g.Depths[0], g));
            }
        }
        foreach (var (_, g) in solidGroups) AddRun(g.Key, g.Items.AsSpan(0, g.Count), true, ref total);
        foreach (var g in opaque)
            if (g.Count > 0 && g.Key.Texture != White && !isSolidPicture(g.Key.Texture)) AddRun(g.Key, g.Items.AsSpan(0, g.Count), false, ref total);
        for (var i = 0; i < ordered.Count;)
        {
            var start = i;
            var key = orderedKeys[i];
            while (i < ordered.Count && orderedKeys[i] == key) i++;
            AddRun(key, ordered.Items.AsSpan(start, i - start), false, ref total);
        }
        if (total == 0) return;

        // Whatever raylib holds in its own batch goes first, under the same state.
        Rlgl.DrawRenderBatchActive();
        Upload(total);
        Rlgl.ActiveTextureSlot(0);
        Program? current = null;
        foreach (var run in runs)
        {
            var program = run.Solid ? solid : cutOut;
            if (program != current)
            {
                program.Use(viewProjection, eye, fog);
                if (run.Solid) Rlgl.DisableColorBlend();
                else Rlgl.EnableColorBlend();
                current = program;
            }
            ref readonly var mesh = ref meshes[run.Key.Mesh];
            Rlgl.EnableTexture(run.Key.Texture);
            Rlgl.EnableVertexArray(mesh.VaoId);
            BindInstances(run.First);
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, run.Count);
            DrawCalls++;
        }
        Rlgl.EnableColorBlend();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void AddRun(Key key, ReadOnlySpan<Instance> items, bool solid, ref int total)
    {
        runs.Add(new Run(key, total, items.Length, solid));
        Stage(items, ref total);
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
        solid.Dispose();
        cutOut.Dispose();
        meshes.Dispose();
    }
}
