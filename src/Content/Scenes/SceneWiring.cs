using System.Reflection;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Content;

/// <summary>
/// Checks a built hierarchy before it enters the world: every reference the game's components expect from the
/// scene is set, and every button is bound. A forgotten piece stops the scene's build with its name and place.
/// </summary>
internal static class SceneWiring
{
    private static readonly NullabilityInfoContext Nullability = new();

    /// <summary>Returns <paramref name="root"/> when it is completely wired.</summary>
    /// <exception cref="InvalidOperationException">Something is missing; the message lists each piece.</exception>
    public static GameObject Wired(GameObject root)
    {
        var problems = new List<string>();
        var components = new List<Component>();
        root.GetComponentsInChildren(components);
        foreach (var component in components)
        {
            if (component is UiButton { Handler: null } button)
                problems.Add($"the button '{PathOf(button.GameObject)}' is not bound to a handler");
            var type = component.GetType();
            if (type.Assembly == typeof(Component).Assembly) continue;
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (!field.FieldType.IsValueType && !field.IsDefined(typeof(NonSerializedAttribute)) && field.GetValue(component) is null
                    && Nullability.Create(field).WriteState == NullabilityState.NotNull)
                    problems.Add($"{type.Name}.{field.Name} on '{PathOf(component.GameObject)}' is not set");
        }
        if (problems.Count > 0)
            throw new InvalidOperationException($"'{root.Name}' is not completely wired: {string.Join("; ", problems)}.");
        return root;
    }

    private static string PathOf(GameObject o) => o.Transform.Parent is { } parent ? PathOf(parent.GameObject) + "/" + o.Name : o.Name;
}
