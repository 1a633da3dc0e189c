using TumbleCrate.Engine.Rendering;
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Engine.Content;

/// <summary>
/// Loadable things by resource path ("audios/roll", "UITexture/coin", map templates): clips, templates and
/// picture paths. An entry can be registered built, or as a factory built on first load and kept.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> factories = new(StringComparer.Ordinal);

    private readonly Action<ISet<string>> collectPicturesInUse;
    private readonly HashSet<string> picturesInUse = new(StringComparer.Ordinal);

    /// <param name="collectPicturesInUse">Adds the picture paths the world's objects refer to.</param>
    internal ResourceRegistry(Action<ISet<string>> collectPicturesInUse) => this.collectPicturesInUse = collectPicturesInUse;

    /// <summary>
    /// Raised by <see cref="UnloadUnused"/> with the picture paths that something may still draw: a live object
    /// (active or not, not being destroyed) or a loaded template. Hosts drop the pictures outside it.
    /// </summary>
    public event Action<IReadOnlySet<string>>? UnloadingUnused;

    /// <summary>Raised by <see cref="Unload"/> with the asset: hosts free what they decoded for it (samples, pixels).</summary>
    public event Action<object>? Unloading;

    public void Register(string path, object asset) => loaded[path] = asset ?? throw new ArgumentNullException(nameof(asset));

    public void Register<T>(string path, Func<T> factory) where T : class
    {
        ArgumentNullException.ThrowIfNull(factory);
        loaded.Remove(path);
        factories[path] = factory;
    }

    public bool Contains(string path) => loaded.ContainsKey(path) || factories.ContainsKey(path);

    /// <summary>The asset at <paramref name="path"/> if it is a <typeparamref name="T"/>; null when missing.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (loaded.TryGetValue(path, out var asset)) return asset as T;
        if (!factories.TryGetValue(path, out var factory)) return null;
        asset = factory();
        loaded[path] = asset;
        return asset as T;
    }

    public IEnumerable<string> Paths => loaded.Keys.Union(factories.Keys);

    /// <summary>Paths registered with a factory that no load has built yet.</summary>
    public IEnumerable<string> Unbuilt => factories.Keys.Where(path => !loaded.ContainsKey(path));

    /// <summary>The registered assets of type <typeparamref name="T"/> that exist already; no factory is run.</summary>
    public IEnumerable<T> Loaded<T>() where T : class => loaded.Values.OfType<T>();

    public void UnloadUnused()
    {
        if (UnloadingUnused is null) return;
        picturesInUse.Clear();
        collectPicturesInUse(picturesInUse);
        foreach (var asset in loaded.Values)
            if (asset is GameObject { IsTemplate: true } template) AddPictures(template.Transform, picturesInUse);
        UnloadingUnused(picturesInUse);
    }

    // By index: the read-only views' enumerators would be boxed, one per object of every template.
    private static void AddPictures(Transform t, ISet<string> into)
    {
        var components = t.GameObject.components;
        for (var i = 0; i < components.Count; i++) AddPicture(components[i], into);
        for (var i = 0; i < t.children.Count; i++) AddPictures(t.children[i], into);
    }

    /// <summary>The picture a component draws, if it draws one.</summary>
    internal static void AddPicture(Component c, ISet<string> into)
    {
        var path = c switch
        {
            MeshRenderer m => m.Texture,
            UiImage i => i.Sprite,
            _ => null,
        };
        if (path is not null) into.Add(path);
    }

    /// <summary>
    /// Frees the host's data for one asset. The asset stays registered: a later <see cref="Load{T}"/> returns it
    /// and the host decodes it again when it is next used.
    /// </summary>
    public void Unload(object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        Unloading?.Invoke(asset);
    }
}
