using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Reflection.Emit;

namespace TumbleCrate.Engine;

/// <summary>What a recyclable copy is made of.</summary>
/// <param name="Objects">A recyclable copy's objects in copy order, the root first.</param>
/// <param name="Data">The records, lists and arrays its fields were given, in the order they were made.</param>
internal sealed record CopyParts(GameObject[] Objects, object?[] Data);

/// <summary>
/// Deep copy of a hierarchy. Component fields are copied into new instances (so field initialisers of
/// [NonSerialized] fields apply afresh); references into the copied hierarchy are remapped to the copies;
/// references outside it (templates, clips, pictures) stay; [Serializable] records, lists and arrays are copied.
/// Each type's constructor and field copy are compiled once, on its first copy: a copy itself reads and writes
/// fields directly, boxes no values and reuses its maps of originals to copies.
/// A copy can also be made into the objects of an earlier, torn-down copy of the same template: each is set back
/// to what a new one is before the fields are copied.
/// </summary>
internal static class Cloner
{
    private delegate void FieldCopy(object source, object target, Context context);

    private static readonly ConcurrentDictionary<Type, Func<object>> Constructors = new();
    private static readonly ConcurrentDictionary<Type, FieldCopy> FieldCopies = new();
    private static readonly ConcurrentDictionary<Type, Func<object, Context, object>> ListCopies = new();
    private static readonly ConcurrentDictionary<Type, Action<object>> Renewals = new();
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
        // A recorded copy lists what it makes in the order it is made; a remade one takes each from that list in turn.
        public List<GameObject>? NewObjects;
        public List<object?>? NewData;
        public CopyParts? Old;
        public int NextObject;
        public int NextData;

        public bool Remaking => Old is not null;

        /// <summary>Claims the next place among the copy's records, lists and arrays: what the last copy had there, if of <paramref name="type"/>.</summary>
        public object? Claim(Type type, out int slot)
        {
            slot = NextData++;
            if (Old is { } old) return slot < old.Data.Length && old.Data[slot]?.GetType() == type ? old.Data[slot] : null;
            NewData?.Add(null);
            return null;
        }

        public void Keep(int slot, object made)
        {
            if (Old is { } old) { if (slot < old.Data.Length) old.Data[slot] = made; }
            else if (NewData is { } data) data[slot] = made;
        }
    }

    /// <summary>A copy of <paramref name="source"/>.</summary>
    public static GameObject Copy(GameObject source) => Copy(source, null);

    /// <summary>A copy of <paramref name="source"/>, with what it is made of, so that a later copy can be made into it.</summary>
    public static GameObject Copy(GameObject source, out CopyParts parts)
    {
        var objects = new List<GameObject>();
        var data = new List<object?>();
        var root = Copy(source, null, objects, data);
        parts = new CopyParts([.. objects], [.. data]);
        return root;
    }

    /// <summary>
    /// Makes a copy of <paramref name="source"/> into <paramref name="parts"/>, those of a torn-down copy of it, when
    /// their shape still fits; false, and nothing touched, when it does not. Records, lists and arrays are copied into
    /// the old ones where type and length allow.
    /// </summary>
    public static bool TryCopyInto(GameObject source, CopyParts parts)
    {
        var count = 0;
        if (!Fits(source, parts.Objects, ref count) || count != parts.Objects.Length) return false;
        Copy(source, parts, null, null);
        return true;
    }

    private static GameObject Copy(GameObject source, CopyParts? old, List<GameObject>? objects = null, List<object?>? data = null)
    {
        var ctx = spare ?? new Context();
        spare = null;
        (ctx.Old, ctx.NewObjects, ctx.NewData, ctx.NextObject, ctx.NextData) = (old, objects, data, 0, 0);
        try
        {
            var root = CopyShape(source, null, ctx);
            foreach (var (src, dst) in ctx.Components) FieldCopyOf(src.GetType())(src, dst, ctx);
            return root;
        }
        finally
        {
            ctx.Objects.Clear();
            ctx.Components.Clear();
            (ctx.Old, ctx.NewObjects, ctx.NewData) = (null, null, null);
            spare = ctx;
        }
    }

    /// <summary>
    /// Whether the objects from <paramref name="index"/> on are torn down and start with the template's components,
    /// object by object. Components added in play come after those and are dropped when the copy is made into it.
    /// </summary>
    private static bool Fits(GameObject src, GameObject[] old, ref int index)
    {
        if (index >= old.Length) return false;
        var dst = old[index++];
        if (!dst.destroyed) return false;
        var j = 0;
        foreach (var c in src.components)
        {
            if (c.destroyMarked) continue;
            if (j >= dst.components.Count || dst.components[j++].GetType() != c.GetType()) return false;
        }
        foreach (var child in src.Transform.children)
            if (!Fits(child.GameObject, old, ref index)) return false;
        return true;
    }

    private static GameObject CopyShape(GameObject src, Transform? parent, Context ctx)
    {
        var dst = ctx.Old is { } old ? old.Objects[ctx.NextObject++] : new GameObject();
        if (!ctx.Remaking) ctx.NewObjects?.Add(dst);
        dst.BecomeCopyOf(src);
        if (parent is not null)
        {
            dst.Transform.SetParentLoose(parent);
        }
        ctx.Objects[src] = dst;
        var j = 0;
        foreach (var c in src.components)
        {
            if (c.destroyMarked) continue;
            Component copy;
            if (ctx.Remaking)
            {
                copy = dst.components[j++];
                RenewalOf(c.GetType())(copy);
            }
            else
            {
                copy = (Component)ConstructorOf(c.GetType())();
                dst.components.Add(copy);
            }
            copy.owner = dst;
            ctx.Components[c] = copy;
        }
        if (ctx.Remaking) dst.components.RemoveRange(j, dst.components.Count - j);
        foreach (var child in src.Transform.children) CopyShape(child.GameObject, dst.Transform, ctx);
        return dst;
    }

    /// <summary>
    /// Sets a used object back to what its constructor makes, in every field a copy does not write: from an instance made
    /// once for its type, its own empty collections emptied in place. A type whose constructor makes more than that (a
    /// delegate, a filled list, an object of its own) is cleared field by field and its constructor run on it again.
    /// </summary>
    private static Action<object> RenewalOf(Type type) => Renewals.GetOrAdd(type, static t => FromModel(t) ?? ByConstructor(t));

    private static Action<object>? FromModel(Type t)
    {
        var model = ConstructorOf(t)();
        var method = new DynamicMethod("Renew" + t.Name, null, [typeof(object), typeof(object)], typeof(Cloner).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var target = il.DeclareLocal(t);
        var source = il.DeclareLocal(t);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, t);
        il.Emit(OpCodes.Stloc, target);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, t);
        il.Emit(OpCodes.Stloc, source);
        foreach (var f in InstanceFields(t, typeof(object)))
        {
            if (Copied(f) && f.DeclaringType != typeof(Component)) continue;
            var value = f.GetValue(model);
            il.Emit(OpCodes.Ldloc, target);
            // Nothing to share but what cannot change: values, strings, empty arrays.
            if (f.FieldType.IsValueType ? !ContainsReferences(f.FieldType) : value is null or string or Array { Length: 0 })
            {
                il.Emit(OpCodes.Ldloc, source);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
            }
            else if (IsOwnEmptyCollection(f, value))
            {
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Callvirt, f.FieldType.GetMethod("Clear", Type.EmptyTypes)!);
            }
            else return null;
        }
        il.Emit(OpCodes.Ret);
        var renew = method.CreateDelegate<Action<object, object>>();
        return o => renew(o, model);
    }

    private static readonly Type[] ClearableCollections = [typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>)];

    // A read-only field keeps the collection its constructor made; emptied, such a collection is as good as a new one.
    private static bool IsOwnEmptyCollection(FieldInfo f, object? value) =>
        f.IsInitOnly && value is not null && value.GetType() == f.FieldType && f.FieldType.IsGenericType
        && ClearableCollections.Contains(f.FieldType.GetGenericTypeDefinition())
        && (int)f.FieldType.GetProperty("Count")!.GetValue(value)! == 0;

    private static bool ContainsReferences(Type valueType) =>
        (bool)typeof(System.Runtime.CompilerServices.RuntimeHelpers).GetMethod(nameof(System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences))!
            .MakeGenericMethod(valueType).Invoke(null, null)!;

    private static Action<object> ByConstructor(Type t)
    {
        var constructor = ParameterlessConstructor(t);
        var method = new DynamicMethod("Renew" + t.Name, null, [typeof(object)], typeof(Cloner).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var target = il.DeclareLocal(t);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, t);
        il.Emit(OpCodes.Stloc, target);
        foreach (var f in InstanceFields(t, typeof(object)))
        {
            il.Emit(OpCodes.Ldloc, target);
            if (f.FieldType.IsValueType)
            {
                il.Emit(OpCodes.Ldflda, f);
                il.Emit(OpCodes.Initobj, f.FieldType);
            }
            else
            {
                il.Emit(OpCodes.Ldnull);
                il.Emit(OpCodes.Stfld, f);
            }
        }
        il.Emit(OpCodes.Ldloc, target);
        il.Emit(OpCodes.Call, constructor);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object>>();
    }

    private static IEnumerable<FieldInfo> InstanceFields(Type type, Type upTo)
    {
        for (var cur = type; cur is not null && cur != upTo && cur != typeof(object); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    private static bool Copied(FieldInfo f) => !f.IsDefined(typeof(NonSerializedAttribute)) && !f.IsInitOnly;

    private static ConstructorInfo ParameterlessConstructor(Type t) =>
        t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
        ?? throw new MissingMethodException($"{t} has no constructor without parameters to copy it with.");

    private static Func<object> ConstructorOf(Type type) => Constructors.GetOrAdd(type, static t =>
    {
        var constructor = ParameterlessConstructor(t);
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
        foreach (var f in InstanceFields(t, typeof(Component)))
        {
            if (!Copied(f)) continue;
            Expression value = Expression.Field(from, f);
            if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
                value = Expression.Convert(Expression.Call(MapMethod, Expression.Convert(value, typeof(object)), context), f.FieldType);
            body.Add(Expression.Assign(Expression.Field(to, f), value));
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
                return ctx.Objects.TryGetValue(t.GameObject, out var tc) ? tc.Transform : t;
            case Component c:
                return ctx.Components.TryGetValue(c, out var cc) ? cc : c;
            case Array array:
                {
                    var copy = ctx.Claim(array.GetType(), out var slot) is Array earlier && earlier.Length == array.Length ? earlier : null;
                    if (copy is null) copy = (Array)array.Clone();
                    else Array.Copy(array, copy, array.Length);
                    ctx.Keep(slot, copy);
                    // Values are copied as they are; only references need a look.
                    if (copy is object?[] references)
                        for (var i = 0; i < references.Length; i++) references[i] = Map(references[i], ctx);
                    return copy;
                }
        }
        var type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ListCopies.GetOrAdd(type, static t => CopyListMethod.MakeGenericMethod(t.GetGenericArguments()[0]).CreateDelegate<Func<object, Context, object>>())(value, ctx);
        // Only the game's own serialisable records are copied; framework objects and delegates are shared.
        if (type.IsValueType || type.Assembly == typeof(object).Assembly || type.IsSubclassOf(typeof(Delegate)) || !type.IsDefined(typeof(SerializableAttribute), false)) return value;
        var record = ctx.Claim(type, out var at);
        if (record is null) record = ConstructorOf(type)();
        else RenewalOf(type)(record);
        ctx.Keep(at, record);
        FieldCopyOf(type)(value, record, ctx);
        return record;
    }

    private static List<T> CopyList<T>(object value, Context ctx)
    {
        var list = (List<T>)value;
        var copy = ctx.Claim(typeof(List<T>), out var slot) as List<T>;
        if (copy is null) copy = new List<T>(list.Count);
        else copy.Clear();
        ctx.Keep(slot, copy);
        foreach (var item in list) copy.Add(typeof(T).IsValueType ? item : (T)Map(item, ctx)!);
        return copy;
    }
}
