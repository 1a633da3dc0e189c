using Microsoft.Extensions.Logging;
using Raylib_cs;
using TumbleCrate.Engine.Content;

namespace TumbleCrate.Desktop.Rendering;

/// <summary>
/// Pictures on the GPU by resource path, loaded on first use with mipmaps so they stay smooth at any size, and kept
/// while any live object or loaded template refers to them. A path that is not a registered picture is reported once
/// and drawn as plain colour. Which pictures have no see-through pixel is noted: those draw without blending.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly ResourceRegistry resources;
    private readonly ILogger log;
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly List<string> dropped = new();
    private readonly HashSet<uint> solid = new();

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

    /// <summary>Loads the picture at <paramref name="path"/> now; false when it is loaded already or no picture is registered there.</summary>
    public bool Preload(string path)
    {
        if (textures.ContainsKey(path) || resources.Load<Picture>(path) is null) return false;
        Get(path);
        return true;
    }

    private Texture2D? Load(string path)
    {
        if (resources.Load<Picture>(path) is not { } picture)
        {
            log.LogWarning("No picture is registered as '{Path}'; drawing plain colour.", path);
            return null;
        }
        var image = Raylib.LoadImage(picture.File);
        var texture = default(Texture2D);
        var solid = false;
        if (Raylib.IsImageValid(image))
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            solid = HasNoClearPixel(image);
            // Mipmaps made here rather than by the driver: a software renderer's first mipmap pass costs
            // about 35 ms, at the splash's first frame or the first picture a scene shows.
            Raylib.ImageMipmaps(ref image);
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(texture))
        {
            log.LogWarning("The picture '{Path}' could not be loaded from {File}; drawing plain colour.", path, picture.File);
            return null;
        }
        // Bilinear within the nearest mipmap: as smooth at a distance as blending two of them, at half the reads.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Rlgl.TextureParameters(texture.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        if (solid) this.solid.Add(texture.Id);
        return texture;
    }

    /// <summary>Whether the texture <paramref name="id"/> is one of these pictures and has no see-through pixel.</summary>
    public bool IsSolid(uint id) => solid.Contains(id);

    private static unsafe bool HasNoClearPixel(Image image)
    {
        var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
        for (var i = 3; i < pixels.Length; i += 4)
            if (pixels[i] != 255) return false;
        return true;
    }

    private void Unload(object asset)
    {
        if (asset is not Picture picture || !textures.Remove(picture.Path, out var texture)) return;
        if (texture is { } t) Free(t);
    }

    /// <summary>Frees the pictures nothing may draw any more; the rest stay loaded (loading one again is a visible stall).</summary>
    private void KeepOnly(IReadOnlySet<string> inUse)
    {
        dropped.Clear();
        foreach (var path in textures.Keys)
            if (!inUse.Contains(path)) dropped.Add(path);
        foreach (var path in dropped)
            if (textures.Remove(path, out var texture) && texture is { } t) Free(t);
    }

    private void Free(Texture2D texture)
    {
        solid.Remove(texture.Id);
        Raylib.UnloadTexture(texture);
    }

    private void Clear()
    {
        foreach (var texture in textures.Values)
            if (texture is { } t) Free(t);
        textures.Clear();
    }

    public void Dispose()
    {
        resources.UnloadingUnused -= KeepOnly;
        resources.Unloading -= Unload;
        Clear();
    }
}
