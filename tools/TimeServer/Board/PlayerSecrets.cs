using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace TumbleCrate.TimeServer.Board;

/// <summary>
/// What a player sends and what the server keeps of it. A player is a random id and a random secret that the
/// game makes on its first launch; the server keeps the secret only as a salted PBKDF2 hash and compares in
/// constant time. Names are short and plain.
/// </summary>
public static partial class PlayerSecrets
{
    private const int Iterations = 10_000;
    private const int HashBytes = 32;

    /// <summary>32 lower-case hex digits (128 random bits).</summary>
    [GeneratedRegex("^[0-9a-f]{32}$")]
    public static partial Regex IdPattern();

    /// <summary>43 base64url characters (256 random bits).</summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{43}$")]
    public static partial Regex SecretPattern();

    /// <summary>1 to 16 letters, digits, spaces, '-' or '_', not starting or ending with a space.</summary>
    [GeneratedRegex(@"^[\p{L}\p{Nd}_-](?:[\p{L}\p{Nd} _-]{0,14}[\p{L}\p{Nd}_-])?$")]
    public static partial Regex NamePattern();

    public static (byte[] Salt, byte[] Hash) Hash(string secret)
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        return (salt, Derive(secret, salt));
    }

    public static bool Matches(StoredPlayer player, string secret) =>
        CryptographicOperations.FixedTimeEquals(Derive(secret, player.Salt), player.Hash);

    private static byte[] Derive(string secret, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(secret, salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
}
