using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace TumbleCrate.Engine;

/// <summary>
/// Calls of a component's method found by name (timed calls, animation events), compiled once per method: a call boxes
/// nothing, makes no argument array and lets the method's exceptions through as they are.
/// </summary>
internal static class MethodCallers
{
    // Read without a lock: a contended lock allocates, and worlds on other threads (replays, tests) call too.
    private static readonly ConcurrentDictionary<MethodInfo, Delegate> Made = new();

    /// <summary>A call of <paramref name="method"/>, which takes no parameter.</summary>
    public static Action<Component> Of(MethodInfo method) => (Action<Component>)Caller(method, takesArgument: false);

    /// <summary>A call of <paramref name="method"/>, which takes one parameter of a reference type, with its argument.</summary>
    public static Action<Component, object?> WithArgument(MethodInfo method) => (Action<Component, object?>)Caller(method, takesArgument: true);

    private static Delegate Caller(MethodInfo method, bool takesArgument) =>
        Made.GetOrAdd(method, static (m, withArgument) => Emit(m, withArgument), takesArgument);

    private static Delegate Emit(MethodInfo method, bool takesArgument)
    {
        Type[] parameters = takesArgument ? [typeof(Component), typeof(object)] : [typeof(Component)];
        var dynamic = new DynamicMethod("Call" + method.Name, null, parameters, typeof(MethodCallers).Module, skipVisibility: true);
        var il = dynamic.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, method.DeclaringType!);
        if (takesArgument)
        {
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, method.GetParameters()[0].ParameterType);
        }
        il.Emit(method.IsVirtual ? OpCodes.Callvirt : OpCodes.Call, method);
        if (method.ReturnType != typeof(void)) il.Emit(OpCodes.Pop);
        il.Emit(OpCodes.Ret);
        return takesArgument ? dynamic.CreateDelegate<Action<Component, object?>>() : dynamic.CreateDelegate<Action<Component>>();
    }
}
