using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using TumbleCrate.Engine.Storage;

namespace TumbleCrate.Standins;

/// <summary>
/// Who the game server knows this player as: a random id and a random secret, made at the first launch that talks
/// to a server and kept in the data folder, readable by the user alone. The server keeps only a hash of the secret;
/// the secret is never logged.
/// </summary>
internal sealed record ServerPlayer(string Id, string Secret)
{
    public const string FileName = "game-server-player.json";

    private sealed record Stored(string Id, string Secret);

    /// <summary>The player kept in <paramref name="path"/>, or a new one written there when there is none or it cannot be read.</summary>
    /// <exception cref="IOException">There is no player kept and a new one cannot be written.</exception>
    public static ServerPlayer LoadOrCreate(string path, ILogger log)
    {
        if (File.Exists(path))
        {
            if (Read(path) is { } kept) return kept;
            var aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
            log.LogWarning("The game-server player file {Path} cannot be read; it is kept as {Aside} and a new player is made.", path, aside);
            File.Move(path, aside, overwrite: true);
        }
        var made = new ServerPlayer(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), Base64Url(RandomNumberGenerator.GetBytes(32)));
        DurableFile.WritePrivate(path, JsonSerializer.SerializeToUtf8Bytes(new Stored(made.Id, made.Secret)));
        log.LogInformation("A new game-server player {Id} was made", made.Id);
        return made;
    }

    private static ServerPlayer? Read(string path)
    {
        try
        {
            var stored = JsonSerializer.Deserialize<Stored>(File.ReadAllBytes(path));
            return stored is { Id: { Length: 32 } id, Secret: { Length: 43 } secret } && id.All(char.IsAsciiHexDigitLower) && secret.All(IsBase64Url)
                ? new ServerPlayer(id, secret)
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    private static bool IsBase64Url(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '_';

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    // The record's own ToString would print the secret.
    public override string ToString() => $"player {Id}";
}
