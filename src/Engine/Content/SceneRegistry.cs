namespace TumbleCrate.Engine.Content;

/// <summary>Scenes by name; a scene is a builder that creates its root objects in a world.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<GameEngine>> builders = new(StringComparer.Ordinal);
    private readonly List<string> names = new();

    /// <summary>Registers (or replaces) a scene; a replaced scene keeps its place in <see cref="Names"/>.</summary>
    public void Register(string name, Action<GameEngine> build)
    {
        if (!builders.ContainsKey(name)) names.Add(name);
        builders[name] = build;
    }

    /// <summary>Registered scene names in the order they were first registered.</summary>
    public IReadOnlyList<string> Names => names;

    public bool Contains(string name) => builders.ContainsKey(name);

    internal void Build(string name, GameEngine engine)
    {
        if (!builders.TryGetValue(name, out var build)) throw new ArgumentException($"No scene is registered as '{name}'.", nameof(name));
        build(engine);
    }
}
