using System.Collections;
using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Content;
using TumbleCrate.Engine.Scheduling;
using TumbleCrate.Engine.Storage;

/// <summary>Reading graph results and downloading the pictures they link to.</summary>
public static class GraphUtil
{
    /// <summary>Largest picture download; profile pictures are a few kilobytes.</summary>
    public const int MaxPictureBytes = 2 * 1024 * 1024;

    /// <summary>Folder under the data folder that downloaded pictures are kept in, for the host to load them from.</summary>
    public const string CacheFolderName = "social-pictures";

    /// <summary>Resource paths of downloaded pictures begin with this.</summary>
    public const string ResourcePrefix = "social/pictures/";

    // One client for the process keeps connections pooled; each download brings its own deadline.
    private static readonly HttpClient http = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>The text at "picture" → "data" → "url" of a user record, or null when any step is missing.</summary>
    public static string? DeserializePictureURL(IReadOnlyDictionary<string, object?> user) =>
        user.TryGetValue("picture", out var p) && p is IReadOnlyDictionary<string, object?> picture
        && picture.TryGetValue("data", out var d) && d is IReadOnlyDictionary<string, object?> data
        && data.TryGetValue("url", out var u) && u is string url
            ? url
            : null;

    /// <summary>Downloads a picture in the attached social network's world; silent when none is attached.</summary>
    public static void LoadImgFromURL(string url, Action<Picture> callback)
    {
        if (SocialNetwork.Client is { } client) LoadImgFromURL(client.World, url, callback);
    }

    /// <summary>
    /// Downloads the PNG picture at <paramref name="url"/> (http or https only) as a routine through
    /// <see cref="Coroutiner"/>. On success the picture is kept under the data folder, registered as a
    /// <see cref="Picture"/> resource and passed to <paramref name="callback"/> on the main thread; a failure
    /// (bad link, error status, too slow, too large, not a whole PNG) is logged as an error and the callback is not called.
    /// </summary>
    public static Routine LoadImgFromURL(GameEngine world, string url, Action<Picture> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Coroutiner.StartCoroutine(world, Download(world, url, callback));
    }

    private static IEnumerator Download(GameEngine world, string url, Action<Picture> callback)
    {
        if (!SocialNetwork.IsWebAddress(url, out var address))
        {
            world.Log.LogError("The picture link is not an http or https address.");
            yield break;
        }
        var settings = world.Outside().Settings;
        var download = FetchAsync(address, settings.PictureDownloadTimeout, settings.DataFile(CacheFolderName));
        yield return new WaitUntil(() => download.IsCompleted);
        if (!download.IsCompletedSuccessfully)
        {
            world.Log.LogError("The picture at {Address} could not be loaded: {Error}", SocialNetwork.ForLog(address), download.Exception?.GetBaseException().Message);
            yield break;
        }
        var picture = download.Result;
        world.Resources.Register(picture.Path, picture);
        callback(picture);
    }

    private static async Task<Picture> FetchAsync(Uri address, TimeSpan timeout, string folder)
    {
        using var deadline = new CancellationTokenSource(timeout);
        byte[] bytes;
        try
        {
            using var response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException($"the server answered {(int)response.StatusCode} ({response.ReasonPhrase})", null, response.StatusCode);
            bytes = await ReadCappedAsync(response.Content, deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            throw new TimeoutException($"no whole answer within {timeout.TotalSeconds:0.##} s");
        }
        var (width, height) = PngPicture.Check(bytes);
        var name = Convert.ToHexStringLower(SHA256.HashData(bytes), 0, 16);
        var file = Path.Combine(folder, name + ".png");
        // Content-named files never change, so one that exists is already whole.
        if (!File.Exists(file)) DurableFile.Write(file, bytes);
        return new Picture(ResourcePrefix + name, file, width, height);
    }

    private static async Task<byte[]> ReadCappedAsync(HttpContent content, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > MaxPictureBytes) throw TooLarge();
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var kept = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            if (kept.Length + read > MaxPictureBytes) throw TooLarge();
            kept.Write(buffer, 0, read);
        }
        return kept.ToArray();
    }

    private static InvalidDataException TooLarge() => new($"the picture is larger than {MaxPictureBytes} bytes");
}
