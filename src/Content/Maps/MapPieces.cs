using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Physics;
using TumbleCrate.Engine.Rendering;

namespace TumbleCrate.Content;

/// <summary>
/// The content templates that map blocks place on tiles, by the name a legend uses. Each is built in its own
/// units with its origin on the floor (the tile fills place it at half scale); every one but "Empty" carries a box
/// collider. Coins are tagged "gold" and named for their value, traps "trap", obstacles keep the default tag.
/// </summary>
public static partial class MapPieces
{
    /// <summary>Resource folder under which each engine keeps its one template per piece.</summary>
    public const string ResourceFolder = "Tiles/";

    /// <summary>The legend word for the null candidate, a hole.</summary>
    public const string Hole = "hole";

    private static readonly Dictionary<string, Func<GameObject>> Builders = CreateBuilders();

    public static IEnumerable<string> Names => Builders.Keys;

    public static bool Contains(string name) => Builders.ContainsKey(name);

    /// <summary>A new template of the named piece.</summary>
    public static GameObject Build(string name) => Builders[name]();

    private static readonly Dictionary<string, (bool Safe, bool Lethal, bool Tall)> Facts = new(StringComparer.Ordinal);

    /// <summary>Pieces taller than this, in their own units, hide what lies a few rows behind them from the camera.</summary>
    public const float TallHeight = 1.5f;

    /// <summary>Whether the cube may stand on the named piece: bare floor or a coin.</summary>
    public static bool IsSafe(string name) => FactsOf(name).Safe;

    /// <summary>Whether touching the named piece ends a run: a trap or a creature.</summary>
    public static bool IsLethal(string name) => FactsOf(name).Lethal;

    /// <summary>Whether the named piece stands tall enough to hide the cells just behind it.</summary>
    public static bool IsTall(string name) => FactsOf(name).Tall;

    private static (bool Safe, bool Lethal, bool Tall) FactsOf(string name)
    {
        lock (Facts)
        {
            if (!Facts.TryGetValue(name, out var facts))
            {
                var template = Build(name);
                var height = template.GetComponent<BoxCollider>()?.Size.Y ?? 0f;
                Facts[name] = facts = (template.Name == "Empty" || template.CompareTag("gold"),
                    template.CompareTag("trap") || template.CompareTag("monster"), height > TallHeight);
            }
            return facts;
        }
    }

    private static Dictionary<string, Func<GameObject>> CreateBuilders()
    {
        var builders = new Dictionary<string, Func<GameObject>>(StringComparer.Ordinal)
        {
            ["Empty"] = () => new GameObject("Empty"),
            ["GOLD_3"] = () => Coin("GOLD_3", "copper", new Vector4(0.72f, 0.38f, 0.18f, 1f)),
            ["GOLD_2"] = () => Coin("GOLD_2", "silver", new Vector4(0.56f, 0.61f, 0.68f, 1f)),
            ["GOLD_1"] = () => Coin("GOLD_1", "gold", new Vector4(0.88f, 0.57f, 0.1f, 1f)),
            ["spikes"] = Spikes,
            ["tree"] = Tree,
            ["bush"] = Bush,
            ["rock"] = Rock,
            ["crate"] = Crate,
            ["cactus"] = Cactus,
            ["pine"] = Pine,
            ["ice"] = Ice,
        };
        AddCreatures(builders);
        return builders;
    }

    // Everything standing on a tile but a flat trap casts a soft shadow about as wide as its footprint (pieces are
    // placed at half their own scale).
    private static GameObject Root(string name, Vector3 box, string tag = "Untagged")
    {
        var root = new GameObject(name) { Tag = tag };
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = box;
        collider.Center = new Vector3(0f, box.Y * 0.5f, 0f);
        if (tag != "trap") Shadow(root, MathF.Max(box.X, box.Z) * 0.95f, 0.55f);
        return root;
    }

    /// <summary>A shadow on the floor under an object whose origin rests on it.</summary>
    public static BlobShadow Shadow(GameObject o, float size, float opacity, float lift = 0f)
    {
        var shadow = o.AddComponent<BlobShadow>();
        shadow.Size = size;
        shadow.Opacity = opacity;
        shadow.Ground = MapLayout.FloorTop;
        shadow.Base = lift;
        return shadow;
    }

    private static GameObject Part(GameObject parent, string name, PrimitiveMesh mesh, Vector3 at, Vector3 size, Vector4 colour,
        string? texture = null, float yaw = 0f) =>
        ModelParts.Part(parent.Transform, name, mesh, at, size, colour, new Vector3(0f, yaw, 0f), texture);

    // A coin stands on edge facing the camera: a metal rim with the coin's picture on both faces, always bright,
    // and a glint that twinkles now and then. The first child carries its pick-up animation: it leaps and spins,
    // vanishes, and is back at rest by the end, after the hand-back 1 s later has taken the coin off the tile.
    private static GameObject Coin(string name, string metal, Vector4 rim)
    {
        var coin = Root(name, new Vector3(0.7f, 1.1f, 0.7f), "gold");
        // Smaller and fainter: the coin floats above the floor.
        var shadow = coin.GetComponent<BlobShadow>()!;
        shadow.Size = 0.26f;
        shadow.Opacity = 0.28f;
        var rest = new Vector3(0f, 0.55f, 0f);
        var size = Vector3.One;
        var face = ModelParts.Node(coin.Transform, "model", rest);
        const float diameter = 0.66f, thickness = 0.1f;
        var edge = Part(face, "rim", PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(diameter * 0.97f, thickness, diameter * 0.97f), rim);
        edge.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var picture = "Textures/coin_" + metal;
        ModelParts.Part(face.Transform, "front", PrimitiveMesh.Quad, new Vector3(0f, 0f, -thickness * 0.5f - 0.004f), new Vector3(diameter, diameter, 1f),
            Vector4.One, texture: picture, unlit: true);
        ModelParts.Part(face.Transform, "back", PrimitiveMesh.Quad, new Vector3(0f, 0f, thickness * 0.5f + 0.004f), new Vector3(diameter, diameter, 1f),
            Vector4.One, new Vector3(0f, 180f, 0f), picture, unlit: true);
        var glint = ModelParts.Part(face.Transform, "sparkle", PrimitiveMesh.Quad, new Vector3(-0.17f, 0.17f, -thickness * 0.5f - 0.03f), Vector3.Zero,
            Vector4.One, texture: "Textures/sparkle", unlit: true);
        glint.AddComponent<Twinkle>();
        var clip = new AnimationClip("collect", 1.2f);
        var up = rest + new Vector3(0f, 1.3f, 0f);
        clip.Curves.Add(new AnimationCurve("", AnimatedProperty.LocalPosition,
            new Keyframe(0f, rest), new Keyframe(0.35f, up), new Keyframe(0.55f, up + new Vector3(0f, 0.2f, 0f)),
            new Keyframe(1.15f, up), new Keyframe(1.2f, rest)));
        clip.Curves.Add(new AnimationCurve("", AnimatedProperty.LocalScale,
            new Keyframe(0f, size), new Keyframe(0.35f, size * 1.25f), new Keyframe(0.55f, Vector3.Zero),
            new Keyframe(1.15f, Vector3.Zero), new Keyframe(1.2f, size)));
        clip.Curves.Add(new AnimationCurve("", AnimatedProperty.LocalEulerAngles,
            new Keyframe(0f, Vector3.Zero), new Keyframe(0.55f, new Vector3(0f, 720f, 0f))));
        face.AddComponent<Animator>().Clips.Add(clip);
        return coin;
    }

    private static GameObject Spikes()
    {
        var trap = Root("spikes", new Vector3(0.8f, 0.6f, 0.8f), "trap");
        var steel = new Vector4(0.78f, 0.8f, 0.84f, 1f);
        Part(trap, "plate", PrimitiveMesh.Cube, new Vector3(0f, 0.05f, 0f), new Vector3(0.92f, 0.1f, 0.92f), new Vector4(0.55f, 0.16f, 0.14f, 1f));
        foreach (var (x, z) in new[] { (-0.24f, -0.24f), (0.24f, -0.24f), (-0.24f, 0.24f), (0.24f, 0.24f), (0f, 0f) })
            Part(trap, "spike", PrimitiveMesh.Cone, new Vector3(x, 0.36f, z), new Vector3(0.26f, 0.52f, 0.26f), steel);
        return trap;
    }

    private static GameObject Tree()
    {
        var tree = Root("tree", new Vector3(0.9f, 2.5f, 0.9f));
        Part(tree, "trunk", PrimitiveMesh.Cube, new Vector3(0f, 0.45f, 0f), new Vector3(0.3f, 0.9f, 0.3f), new Vector4(0.48f, 0.32f, 0.2f, 1f));
        Part(tree, "crown", PrimitiveMesh.Cube, new Vector3(0f, 1.35f, 0f), new Vector3(1.05f, 0.95f, 1.05f), Vector4.One, "Textures/tree_top");
        Part(tree, "top", PrimitiveMesh.Cube, new Vector3(0f, 2.05f, 0f), new Vector3(0.65f, 0.5f, 0.65f), new Vector4(0.9f, 1f, 0.9f, 1f), "Textures/tree_top", 20f);
        return tree;
    }

    private static GameObject Bush()
    {
        var bush = Root("bush", new Vector3(0.9f, 0.7f, 0.9f));
        Part(bush, "leaves", PrimitiveMesh.Cube, new Vector3(0f, 0.32f, 0f), new Vector3(0.92f, 0.64f, 0.92f), new Vector4(0.85f, 1f, 0.8f, 1f), "Textures/tree_top");
        Part(bush, "tuft", PrimitiveMesh.Cube, new Vector3(0.12f, 0.7f, -0.05f), new Vector3(0.45f, 0.25f, 0.45f), Vector4.One, "Textures/tree_top", 30f);
        return bush;
    }

    private static GameObject Rock()
    {
        var rock = Root("rock", new Vector3(0.9f, 0.9f, 0.9f));
        Part(rock, "boulder", PrimitiveMesh.Cube, new Vector3(0f, 0.32f, 0f), new Vector3(0.9f, 0.64f, 0.82f), Vector4.One, "Textures/rock", 12f);
        Part(rock, "cap", PrimitiveMesh.Cube, new Vector3(0.08f, 0.78f, -0.04f), new Vector3(0.55f, 0.3f, 0.5f), new Vector4(0.9f, 0.9f, 0.92f, 1f), "Textures/rock", 38f);
        return rock;
    }

    private static GameObject Crate()
    {
        var crate = Root("crate", new Vector3(0.92f, 0.92f, 0.92f));
        Part(crate, "box", PrimitiveMesh.Cube, new Vector3(0f, 0.46f, 0f), new Vector3(0.92f), Vector4.One, "Textures/crate");
        return crate;
    }

    private static GameObject Cactus()
    {
        var cactus = Root("cactus", new Vector3(0.8f, 1.8f, 0.8f));
        var green = new Vector4(0.32f, 0.62f, 0.3f, 1f);
        Part(cactus, "stem", PrimitiveMesh.Cube, new Vector3(0f, 0.8f, 0f), new Vector3(0.34f, 1.6f, 0.34f), green);
        Part(cactus, "arm_right", PrimitiveMesh.Cube, new Vector3(0.26f, 0.8f, 0f), new Vector3(0.24f, 0.16f, 0.18f), green);
        Part(cactus, "hand_right", PrimitiveMesh.Cube, new Vector3(0.36f, 1.06f, 0f), new Vector3(0.16f, 0.44f, 0.16f), green);
        Part(cactus, "arm_left", PrimitiveMesh.Cube, new Vector3(-0.26f, 0.55f, 0f), new Vector3(0.24f, 0.16f, 0.18f), green);
        Part(cactus, "hand_left", PrimitiveMesh.Cube, new Vector3(-0.36f, 0.74f, 0f), new Vector3(0.16f, 0.34f, 0.16f), green);
        return cactus;
    }

    private static GameObject Pine()
    {
        var pine = Root("pine", new Vector3(0.9f, 2.3f, 0.9f));
        Vector4 needles = new(0.16f, 0.42f, 0.3f, 1f), snow = new(0.95f, 0.97f, 1f, 1f);
        Part(pine, "trunk", PrimitiveMesh.Cube, new Vector3(0f, 0.25f, 0f), new Vector3(0.24f, 0.5f, 0.24f), new Vector4(0.42f, 0.28f, 0.18f, 1f));
        Part(pine, "lower", PrimitiveMesh.Cone, new Vector3(0f, 0.85f, 0f), new Vector3(1.0f, 0.9f, 1.0f), needles);
        Part(pine, "upper", PrimitiveMesh.Cone, new Vector3(0f, 1.5f, 0f), new Vector3(0.72f, 0.8f, 0.72f), needles);
        Part(pine, "cap", PrimitiveMesh.Cone, new Vector3(0f, 2.0f, 0f), new Vector3(0.36f, 0.42f, 0.36f), snow);
        return pine;
    }

    private static GameObject Ice()
    {
        var ice = Root("ice", new Vector3(0.9f, 0.8f, 0.9f));
        Part(ice, "block", PrimitiveMesh.Cube, new Vector3(0f, 0.38f, 0f), new Vector3(0.9f, 0.76f, 0.9f), new Vector4(0.7f, 0.88f, 1f, 1f));
        Part(ice, "frost", PrimitiveMesh.Cube, new Vector3(0f, 0.78f, 0f), new Vector3(0.7f, 0.06f, 0.7f), new Vector4(0.96f, 0.99f, 1f, 1f), yaw: 45f);
        return ice;
    }
}
