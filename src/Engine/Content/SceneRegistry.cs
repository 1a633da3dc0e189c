namespace TumbleCrate.Engine.Content;

/// <summary>Scenes by name; a scene is a builder that creates its root objects in a world.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<GameEngine>> builders = new(StringComparer.Ordinal);

    public void Register(string name, Action<GameEngine> build) => builders[name] = build;

    public bool Contains(string name) => builders.ContainsKey(name);

    internal void Build(string name, GameEngine engine)
    {
        if (!builders.TryGetValue(name, out var build)) throw new ArgumentException($"No scene is registered as '{name}'.", nameof(name));
        build(engine);
    }
}
