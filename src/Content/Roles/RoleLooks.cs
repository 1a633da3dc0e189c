using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Physics;
using TumbleCrate.Engine.Rendering;
using static TumbleCrate.Content.ModelParts;

namespace TumbleCrate.Content;

/// <summary>
/// The cube characters of the role table: a coloured box of one roll step less 0.1 with its face picture on the side that
/// looks at the camera (−z), and one small feature on top that sets it apart at a glance, all under a child "model".
/// </summary>
public static class RoleLooks
{
    private const float Half = 0.2f;

    /// <summary>
    /// The cube template of a role: tagged "role", a box collider, a physics body frozen on all axes without
    /// gravity (only the cube component moves it during play), and the cube component itself.
    /// </summary>
    public static GameObject Build(int role, GameObject creatureDeathEffect)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(role);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(role, RoleCatalogue.Count);
        var look = RoleCatalogue.Roles[role];
        var root = new GameObject("role_" + role) { Tag = "role" };
        root.AddComponent<BoxCollider>().Size = new Vector3(Half * 2);
        var body = root.AddComponent<RigidBody>();
        body.Constraints = RigidbodyConstraints.FreezeAll;
        body.UseGravity = false;
        // The cube's bottom sits a little above the floor top; its shadow falls on the floor under it.
        MapPieces.Shadow(root, Half * 3.2f, 0.5f, -Half);
        var cube = root.AddComponent<rotate>();
        cube.m_rigibody = body;
        cube.m_monsetrDeadEft = creatureDeathEffect;

        // The parts hang under one "model" node, which leans and squashes on its own when a roll is blocked, so
        // the cube's placement and collider never move for a look.
        var t = Node(root.Transform, "model", Vector3.Zero).Transform;
        Part(t, "body", PrimitiveMesh.Cube, Vector3.Zero, new Vector3(Half * 2), Hex(look.Colour));
        Part(t, "face", PrimitiveMesh.Quad, new Vector3(0, 0, -Half - 0.002f), new Vector3(Half * 2, Half * 2, 1),
            Vector4.One, texture: "Textures/face_" + role, unlit: true);
        look.Feature(t);
        return root;
    }

    // Body colours match the face pictures; the features set the roles apart at a glance.
    private static readonly Vector4 Ink = Hex(0x212529);
    private static readonly Vector4 White = Hex(0xF8F9FA);

    internal static void Sprout(Transform t)
    {
        Part(t, "stem", PrimitiveMesh.Cylinder, new Vector3(0, Half + 0.06f, 0), new Vector3(0.025f, 0.12f, 0.025f), Hex(0x2F9E44));
        Part(t, "leaf_l", PrimitiveMesh.Sphere, new Vector3(-0.05f, Half + 0.12f, 0), new Vector3(0.1f, 0.025f, 0.05f), Hex(0x51CF66), new Vector3(0, 0, -25));
        Part(t, "leaf_r", PrimitiveMesh.Sphere, new Vector3(0.05f, Half + 0.12f, 0), new Vector3(0.1f, 0.025f, 0.05f), Hex(0x51CF66), new Vector3(0, 0, 25));
    }

    internal static void Cap(Transform t)
    {
        var blue = Hex(0x1C7ED6);
        Part(t, "crown", PrimitiveMesh.Sphere, new Vector3(0, Half, 0.01f), new Vector3(0.36f, 0.17f, 0.36f), blue);
        Part(t, "brim", PrimitiveMesh.Cube, new Vector3(0, Half + 0.012f, -Half), new Vector3(0.3f, 0.02f, 0.16f), blue);
        Part(t, "button", PrimitiveMesh.Sphere, new Vector3(0, Half + 0.085f, 0.01f), new Vector3(0.045f), White);
    }

    internal static void Headphones(Transform t)
    {
        Part(t, "band", PrimitiveMesh.Cube, new Vector3(0, Half + 0.035f, 0.02f), new Vector3(Half * 2 + 0.06f, 0.03f, 0.05f), Ink);
        for (var side = -1; side <= 1; side += 2)
        {
            Part(t, side < 0 ? "cup_l" : "cup_r", PrimitiveMesh.Cylinder, new Vector3(side * (Half + 0.02f), 0.04f, 0.02f),
                new Vector3(0.13f, 0.05f, 0.13f), Hex(0xFA5252), new Vector3(0, 0, 90));
            Part(t, side < 0 ? "arm_l" : "arm_r", PrimitiveMesh.Cube, new Vector3(side * (Half + 0.018f), Half - 0.03f, 0.02f),
                new Vector3(0.025f, 0.16f, 0.03f), Ink);
        }
    }

    internal static void FrogEyes(Transform t)
    {
        for (var side = -1; side <= 1; side += 2)
        {
            Part(t, side < 0 ? "eye_l" : "eye_r", PrimitiveMesh.Sphere, new Vector3(side * 0.1f, Half + 0.03f, -0.09f), new Vector3(0.14f), White);
            Part(t, side < 0 ? "pupil_l" : "pupil_r", PrimitiveMesh.Sphere, new Vector3(side * 0.1f, Half + 0.045f, -0.155f), new Vector3(0.065f), Ink);
        }
    }

    internal static void NightCap(Transform t)
    {
        Part(t, "band", PrimitiveMesh.Cylinder, new Vector3(0, Half + 0.015f, 0), new Vector3(0.34f, 0.04f, 0.34f), White);
        Part(t, "cap", PrimitiveMesh.Cone, new Vector3(0.02f, Half + 0.12f, 0.02f), new Vector3(0.3f, 0.22f, 0.3f), Hex(0x364FC7), new Vector3(0, 0, -20));
        Part(t, "pompom", PrimitiveMesh.Sphere, new Vector3(0.058f, Half + 0.225f, 0.02f), new Vector3(0.075f), White);
    }

    internal static void Antenna(Transform t)
    {
        var steel = Hex(0xADB5BD);
        Part(t, "rod", PrimitiveMesh.Cylinder, new Vector3(0, Half + 0.08f, 0), new Vector3(0.02f, 0.16f, 0.02f), steel);
        Part(t, "bulb", PrimitiveMesh.Sphere, new Vector3(0, Half + 0.17f, 0), new Vector3(0.075f), Hex(0xFF4136), unlit: true);
        for (var side = -1; side <= 1; side += 2)
            Part(t, side < 0 ? "bolt_l" : "bolt_r", PrimitiveMesh.Cylinder, new Vector3(side * (Half + 0.006f), 0, 0),
                new Vector3(0.07f, 0.02f, 0.07f), steel, new Vector3(0, 0, 90));
    }

    internal static void Horns(Transform t)
    {
        for (var side = -1; side <= 1; side += 2)
            Part(t, side < 0 ? "horn_l" : "horn_r", PrimitiveMesh.Cone, new Vector3(side * 0.12f, Half + 0.07f, 0),
                new Vector3(0.075f, 0.16f, 0.075f), Hex(0xFFF3BF), new Vector3(0, 0, -side * 25));
    }

    internal static void CatEars(Transform t)
    {
        for (var side = -1; side <= 1; side += 2)
        {
            var tilt = new Vector3(0, 0, -side * 15);
            Part(t, side < 0 ? "ear_l" : "ear_r", PrimitiveMesh.Cone, new Vector3(side * 0.12f, Half + 0.06f, 0), new Vector3(0.13f, 0.14f, 0.08f), Hex(0xD6336C), tilt);
            Part(t, side < 0 ? "inner_l" : "inner_r", PrimitiveMesh.Cone, new Vector3(side * 0.12f, Half + 0.05f, -0.03f), new Vector3(0.07f, 0.09f, 0.03f), Hex(0xFFDEEB), tilt);
        }
        Part(t, "tail", PrimitiveMesh.Cylinder, new Vector3(0, 0.06f, Half + 0.07f), new Vector3(0.04f, 0.2f, 0.04f), Hex(0xF783AC), new Vector3(35, 0, 0));
    }
}
