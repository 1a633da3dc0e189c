using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace TumbleCrate.Engine;

/// <summary>
/// Deep copy of a hierarchy. Component fields are copied into new instances (so field initialisers of
/// [NonSerialized] fields apply afresh); references into the copied hierarchy are remapped to the copies;
/// references outside it (templates, clips, pictures) stay; [Serializable] records, lists and arrays are copied.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Copy(GameObject source)
    {
        var objects = new Dictionary<GameObject, GameObject>(ReferenceEqualityComparer.Instance);
        var comps = new Dictionary<Component, Component>(ReferenceEqualityComparer.Instance);
        var root = CopyShape(source, null, objects, comps);
        var ctx = new Context(objects, comps);
        foreach (var (src, dst) in comps) CopyFields(src, dst, ctx);
        return root;
    }

    private static GameObject CopyShape(GameObject src, Transform? parent, Dictionary<GameObject, GameObject> objects,
        Dictionary<Component, Component> comps)
    {
        var dst = new GameObject(src.Name) { Tag = src.Tag, Clock = src.Clock, SurvivesSceneLoad = false };
        dst.activeSelf = src.activeSelf;
        dst.Transform.CopyLocalsFrom(src.Transform);
        if (parent is not null)
        {
            dst.Transform.SetParentLoose(parent);
        }
        objects[src] = dst;
        foreach (var c in src.components)
        {
            if (c.destroyMarked) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            copy.owner = dst;
            dst.components.Add(copy);
            comps[c] = copy;
        }
        foreach (var child in src.Transform.children) CopyShape(child.GameObject, dst.Transform, objects, comps);
        return dst;
    }

    private sealed record Context(Dictionary<GameObject, GameObject> Objects, Dictionary<Component, Component> Components);

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(NonSerializedAttribute)) && !f.IsInitOnly) list.Add(f);
        }
        return list.ToArray();
    });

    private static void CopyFields(object src, object dst, Context ctx)
    {
        foreach (var f in FieldsOf(src.GetType())) f.SetValue(dst, Map(f.GetValue(src), ctx));
    }

    private static object? Map(object? value, Context ctx)
    {
        switch (value)
        {
            case null:
            case string:
                return value;
            case GameObject g:
                return ctx.Objects.TryGetValue(g, out var gc) ? gc : g;
            case Transform t:
                return ctx.Objects.TryGetValue(t.GameObject, out var tc) ? tc.Transform : t;
            case Component c:
                return ctx.Components.TryGetValue(c, out var cc) ? cc : c;
            case Array array:
                {
                    var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    for (var i = 0; i < array.Length; i++) copy.SetValue(Map(array.GetValue(i), ctx), i);
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list) copy.Add(Map(item, ctx));
                    return copy;
                }
        }
        var type = value.GetType();
        // Only the game's own serialisable records are copied; framework objects and delegates are shared.
        if (type.IsValueType || type.Assembly == typeof(object).Assembly || type.IsSubclassOf(typeof(Delegate)) || !type.IsDefined(typeof(SerializableAttribute), false)) return value;
        var record = Activator.CreateInstance(type, nonPublic: true)!;
        CopyFields(value, record, ctx);
        return record;
    }
}
