using TumbleCrate.Engine.Content;

namespace TumbleCrate.Desktop.Launch;

public static class StartScene
{
    /// <summary>
    /// The scene to load: the one asked for (which must exist), else <paramref name="firstScene"/>, else the first
    /// registered; null when nothing is registered.
    /// </summary>
    /// <exception cref="ArgumentException">The scene asked for is not registered.</exception>
    public static string? Choose(string? requested, string firstScene, SceneRegistry scenes)
    {
        if (requested is not null)
        {
            if (scenes.Contains(requested)) return requested;
            var known = scenes.Names.Count == 0 ? "none" : string.Join(", ", scenes.Names);
            throw new ArgumentException($"No scene is registered as '{requested}' (registered: {known}).", nameof(requested));
        }
        if (scenes.Contains(firstScene)) return firstScene;
        return scenes.Names.Count > 0 ? scenes.Names[0] : null;
    }
}
