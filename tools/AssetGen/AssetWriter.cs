using System.IO;
using TumbleCrate.AssetGen.Audio;
using TumbleCrate.AssetGen.Imaging;

namespace TumbleCrate.AssetGen;

/// <summary>Saves generated assets under the output folder by their resource path, creating folders.</summary>
public sealed class AssetWriter(string root)
{
    private readonly object _gate = new();

    public int Count { get; private set; }

    public long TotalBytes { get; private set; }

    /// <summary>Saves a picture as "<paramref name="resourcePath"/>.png".</summary>
    public void Picture(string resourcePath, Canvas canvas) => Save(resourcePath + ".png", canvas.EncodePng());

    /// <summary>Saves a sound as "<paramref name="resourcePath"/>.wav".</summary>
    public void Sound(string resourcePath, float[] samples) => Save(resourcePath + ".wav", WavWriter.Encode(samples));

    private void Save(string relativePath, byte[] bytes)
    {
        string full = System.IO.Path.Combine(root, relativePath);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        lock (_gate)
        {
            Count++;
            TotalBytes += bytes.Length;
            Console.WriteLine($"{bytes.Length,9:N0}  {relativePath}");
        }
    }
}
