using System.Numerics;

namespace TumbleCrate.Desktop.Rendering;

/// <summary>Distance fog: nothing before <see cref="Near"/>, fully <see cref="Color"/> from <see cref="Far"/> on.</summary>
internal readonly record struct Fog(Vector3 Color, float Near, float Far)
{
    /// <summary>No fog at any distance the views draw.</summary>
    public static readonly Fog None = new(Vector3.One, 1e6f, 2e6f);
}
