using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Rendering;

namespace TumbleCrate.Content;

/// <summary>Small helpers for models made of coloured primitives.</summary>
internal static class ModelParts
{
    /// <summary>An empty child; live when the parent is, so that it can be built under a running scene too.</summary>
    public static GameObject Node(Transform parent, string name, Vector3 position)
    {
        var o = parent.GameObject.Engine is { } engine ? engine.CreateObject(name) : new GameObject(name);
        o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.LocalPosition = position;
        return o;
    }

    /// <summary>A primitive child at a local placement.</summary>
    public static GameObject Part(Transform parent, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale,
        Vector4 colour, Vector3 euler = default, string? texture = null, bool unlit = false)
    {
        var o = Node(parent, name, position);
        o.Transform.LocalEulerAngles = euler;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = colour;
        r.Texture = texture;
        r.Unlit = unlit;
        return o;
    }

    /// <summary>Opaque colour from 0xRRGGBB.</summary>
    public static Vector4 Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
}
