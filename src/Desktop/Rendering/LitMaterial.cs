using System.Numerics;
using Raylib_cs;

namespace TumbleCrate.Desktop.Rendering;

/// <summary>
/// One material for every mesh: picture × colour, shaded by a fixed directional light so each face of a cube
/// gets its own brightness. Colour, picture and lighting are set per draw.
/// </summary>
internal sealed unsafe class LitMaterial : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float lit;
        uniform vec3 toLight;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse;
            // Cut-out pictures (a coin's disc, a glint) leave no depth behind their clear parts.
            if (c.a < 0.04) discard;
            float diffuse = max(dot(normalize(fragNormal), toLight), 0.0);
            float k = mix(1.0, 0.5 + 0.6 * diffuse, lit);
            finalColor = vec4(c.rgb * k, c.a);
        }
        """;

    /// <summary>Toward the light: above, a little left and in front, so top, front and sides differ.</summary>
    private static readonly Vector3 ToLight = Vector3.Normalize(new Vector3(-0.35f, 1f, -0.55f));

    private Material material;
    private readonly int litLocation;
    private bool? lit;

    public LitMaterial()
    {
        var shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The mesh shader did not compile.");
        litLocation = Raylib.GetShaderLocation(shader, "lit");
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "toLight"), ToLight, ShaderUniformDataType.Vec3);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        White = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>raylib's 1 × 1 white texture, for plain colour.</summary>
    public Texture2D White { get; }

    public void Draw(in Mesh mesh, in Matrix4x4 localToWorld, Color color, Texture2D texture, bool unlit)
    {
        var map = &material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = color;
        map->Texture = texture;
        if (lit != !unlit)
        {
            lit = !unlit;
            Raylib.SetShaderValue(material.Shader, litLocation, unlit ? 0f : 1f, ShaderUniformDataType.Float);
        }
        // raylib keeps matrices in the transposed order of System.Numerics.
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(localToWorld));
    }

    public void Dispose()
    {
        // The default texture belongs to raylib: detach it so the material's unload leaves it alone.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        Raylib.UnloadMaterial(material);
    }
}
