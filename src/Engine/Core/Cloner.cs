/*
 * Copying runs in two passes that share a Context holding the maps from originals to copies. Copy
 * first has CopyShape build the whole tree of new objects and bare components, filling the maps,
 * and only then runs the compiled field copy of each component. That order matters because a field
 * may point to an object anywhere in the hierarchy, and Map can redirect it only once its copy is
 * recorded. The result is not yet in a world; GameEngine.Instantiate renames it and spawns it.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace TumbleCrate.Engine;

/// <summary>
/// Deep copy of a hierarchy. Component fields are copied into new instances (so field initialisers of
/// [NonSerialized] fields apply afresh); references into the copied hierarchy are remapped to the copies;
/// references outside it (templates, clips, pictures) stay; [Serializable] records, lists and arrays are copied.
/// Each type's constructor and field copy are compiled once, on its first copy: a copy itself reads and writes
/// fields directly, boxes no values and reuses its maps of originals to copies.
/// </summary>
internal static class Cloner
{
    private delegate void FieldCopy(object source, object target, Context context);

    private static readonly ConcurrentDictionary<Type, Func<object>> Constructors = new();
    private static readonly ConcurrentDictionary<Type, FieldCopy> FieldCopies = new();
    private static readonly ConcurrentDictionary<Type, Func<object, Context, object>> ListCopies = new();
    private static readonly MethodInfo MapMethod = typeof(Cloner).GetMethod(nameof(Map), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo CopyListMethod = typeof(Cloner).GetMethod(nameof(CopyList), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>
    /// Taken out of the field while a copy runs, so a copy started from inside another on the same
    /// thread finds null and makes its own maps.
    /// </summary>
    [ThreadStatic] private static Context? spare;

    private sealed class Context
    {
        public readonly Dictionary<GameObject, GameObject> Objects = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<Component, Component> Components = new(ReferenceEqualityComparer.Instance);
    }

    public static GameObject Copy(GameObject source)
    {
        var ctx = spare ?? new Context();
        spare = null;
        try
        {
            var root = CopyShape(source, null, ctx);
            // Map only reads the dictionaries, so enumerating Components here while fields are
            // copied is allowed.
            foreach (var (src, dst) in ctx.Components) FieldCopyOf(src.GetType())(src, dst, ctx);
            return root;
        }
        finally
        {
            // Clearing in the finally keeps the spare maps from holding objects alive, or leaking
            // entries into the next copy, even when a constructor throws.
            ctx.Objects.Clear();
            ctx.Components.Clear();
            spare = ctx;
        }
    }

    private static GameObject CopyShape(GameObject src, Transform? parent, Context ctx)
    {
        // The clock is shared with the source, while surviving a scene load is not inherited.
        var dst = new GameObject(src.Name) { Tag = src.Tag, Clock = src.Clock, SurvivesSceneLoad = false };
        dst.activeSelf = src.activeSelf;
        dst.Transform.CopyLocalsFrom(src.Transform);
        if (parent is not null)
        {
            dst.Transform.SetParentLoose(parent);
        }
        ctx.Objects[src] = dst;
        foreach (var c in src.components)
        {
            // A component awaiting removal gets no copy and no map entry, so a copied field that
            // referred to it still points to the original.
            if (c.destroyMarked) continue;
            var copy = (Component)ConstructorOf(c.GetType())();
            copy.owner = dst;
            dst.components.Add(copy);
            ctx.Components[c] = copy;
        }
        foreach (var child in src.Transform.children) CopyShape(child.GameObject, dst.Transform, ctx);
        return dst;
    }

    private static Func<object> ConstructorOf(Type type) => Constructors.GetOrAdd(type, static t =>
    {
        var constructor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException($"{t} has no constructor without parameters to copy it with.");
        return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(constructor), typeof(object))).Compile();
    });

    /// <summary>target.f = source.f for every copied field: values as they are, references through <see cref="Map"/>.</summary>
    private static FieldCopy FieldCopyOf(Type type) => FieldCopies.GetOrAdd(type, static t =>
    {
        var source = Expression.Parameter(typeof(object), "source");
        var target = Expression.Parameter(typeof(object), "target");
        var context = Expression.Parameter(typeof(Context), "context");
        var from = Expression.Variable(t, "from");
        var to = Expression.Variable(t, "to");
        var body = new List<Expression> { Expression.Assign(from, Expression.Convert(source, t)), Expression.Assign(to, Expression.Convert(target, t)) };
        // DeclaredOnly with a walk up the base types reaches private fields of base classes too.
        // Stopping at Component leaves owner, set in CopyShape, and the lifecycle flags untouched.
        for (var cur = t; cur is not null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Skipped fields keep what the new instance's constructor gave them. For an
                // AudioPlayer, volume and Loop are copied, voice starts at 0 and shotVoices is a
                // fresh array of 16.
                if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsInitOnly) continue;
                Expression value = Expression.Field(from, f);
                // Structs are assigned whole, so a reference held inside one is not remapped.
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
                    value = Expression.Convert(Expression.Call(MapMethod, Expression.Convert(value, typeof(object)), context), f.FieldType);
                body.Add(Expression.Assign(Expression.Field(to, f), value));
            }
        }
        return Expression.Lambda<FieldCopy>(Expression.Block([from, to], body), source, target, context).Compile();
    });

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
                // Transforms have no map of their own; they are found through their object.
                return ctx.Objects.TryGetValue(t.GameObject, out var tc) ? tc.Transform : t;
            case Component c:
                return ctx.Components.TryGetValue(c, out var cc) ? cc : c;
            case Array array:
                {
                    // Values are copied as they are; only references need a look.
                    var copy = (Array)array.Clone();
                    // Array covariance makes this match one-dimensional arrays of reference types:
                    // a GameObject[] is remapped element by element, an int[] is finished after
                    // Clone.
                    if (copy is object?[] references)
                        for (var i = 0; i < references.Length; i++) references[i] = Map(references[i], ctx);
                    return copy;
                }
        }
        var type = value.GetType();
        // Lists must be caught before the next check, which would share them as framework objects.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ListCopies.GetOrAdd(type, static t => CopyListMethod.MakeGenericMethod(t.GetGenericArguments()[0]).CreateDelegate<Func<object, Context, object>>())(value, ctx);
        // Only the game's own serialisable records are copied; framework objects and delegates are shared.
        if (type.IsValueType || type.Assembly == typeof(object).Assembly || type.IsSubclassOf(typeof(Delegate)) || !type.IsDefined(typeof(SerializableAttribute), false)) return value;
        // Records and lists are not entered in the maps, so one that two fields share becomes two
        // separate copies.
        var record = ConstructorOf(type)();
        FieldCopyOf(type)(value, record, ctx);
        return record;
    }

    private static List<T> CopyList<T>(object value, Context ctx)
    {
        var list = (List<T>)value;
        var copy = new List<T>(list.Count);
        // The cast holds because Map returns either the item itself or a copy of the same runtime
        // type.
        foreach (var item in list) copy.Add(typeof(T).IsValueType ? item : (T)Map(item, ctx)!);
        return copy;
    }
}
