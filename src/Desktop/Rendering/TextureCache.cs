using Microsoft.Extensions.Logging;
using Raylib_cs;
using TumbleCrate.Engine.Content;

namespace TumbleCrate.Desktop.Rendering;

/// <summary>
/// Pictures on the GPU by resource path, loaded on first use with mipmaps and trilinear filtering so they stay
/// smooth at any size, and kept while any live object or loaded template refers to them. A path that is not a
/// registered picture is reported once and drawn as plain colour.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly ResourceRegistry resources;
    private readonly ILogger log;
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly List<string> dropped = new();

    public TextureCache(ResourceRegistry resources, ILogger log)
    {
        this.resources = resources;
        this.log = log;
        resources.UnloadingUnused += KeepOnly;
        resources.Unloading += Unload;
    }

    /// <summary>The picture's texture, or null when <paramref name="path"/> names no loadable picture.</summary>
    public Texture2D? Get(string path)
    {
        if (textures.TryGetValue(path, out var known)) return known;
        var texture = Load(path);
        textures[path] = texture;
        return texture;
    }

    private Texture2D? Load(string path)
    {
        if (resources.Load<Picture>(path) is not { } picture)
        {
            log.LogWarning("No picture is registered as '{Path}'; drawing plain colour.", path);
            return null;
        }
        var texture = Raylib.LoadTexture(picture.File);
        if (!Raylib.IsTextureValid(texture))
        {
            log.LogWarning("The picture '{Path}' could not be loaded from {File}; drawing plain colour.", path, picture.File);
            return null;
        }
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private void Unload(object asset)
    {
        if (asset is not Picture picture || !textures.Remove(picture.Path, out var texture)) return;
        if (texture is { } t) Raylib.UnloadTexture(t);
    }

    /// <summary>Frees the pictures nothing may draw any more; the rest stay loaded (loading one again is a visible stall).</summary>
    private void KeepOnly(IReadOnlySet<string> inUse)
    {
        dropped.Clear();
        foreach (var path in textures.Keys)
            if (!inUse.Contains(path)) dropped.Add(path);
        foreach (var path in dropped)
            if (textures.Remove(path, out var texture) && texture is { } t) Raylib.UnloadTexture(t);
    }

    private void Clear()
    {
        foreach (var texture in textures.Values)
            if (texture is { } t) Raylib.UnloadTexture(t);
        textures.Clear();
    }

    public void Dispose()
    {
        resources.UnloadingUnused -= KeepOnly;
        resources.Unloading -= Unload;
        Clear();
    }
}
