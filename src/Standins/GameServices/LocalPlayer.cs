namespace TumbleCrate.Standins;

/// <summary>The player signed in to the desktop game services; the id follows from the name.</summary>
internal sealed record LocalPlayer(string Name)
{
    public const int MaxNameLength = 32;

    public string Id => "local:" + Name;

    /// <summary>The name a player gets when neither the settings nor a person's account give one.</summary>
    public const string DefaultName = "Player";

    // Accounts that belong to the system, not to a person.
    private static readonly string[] SystemAccounts = ["root", "nobody", "daemon", "admin", "administrator", "system", "guest"];

    /// <summary>
    /// The name from the settings, else the user's account name unless that is a system account (root, a service
    /// account), else <see cref="DefaultName"/>; trimmed and kept to <see cref="MaxNameLength"/> characters.
    /// </summary>
    public static LocalPlayer FromSettings(GameSettings settings) => Named(settings.GameServicesPlayerName, Environment.UserName, SystemUserId());

    internal static LocalPlayer Named(string configured, string account, int? accountId)
    {
        var name = configured.Trim();
        if (name.Length == 0 && !IsSystemAccount(account.Trim(), accountId)) name = account.Trim();
        if (name.Length == 0) name = DefaultName;
        return new LocalPlayer(name.Length > MaxNameLength ? name[..MaxNameLength] : name);
    }

    // On Linux, ids below 1000 are the system's own accounts.
    private static bool IsSystemAccount(string account, int? id) =>
        id is < 1000 || Array.Exists(SystemAccounts, a => string.Equals(a, account, StringComparison.OrdinalIgnoreCase));

    /// <summary>The running user's id on Linux (from /proc), else null.</summary>
    private static int? SystemUserId()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("Uid:", StringComparison.Ordinal))
                    return int.TryParse(line[4..].Trim().Split('\t')[0], out var id) ? id : null;
        }
        catch (IOException)
        {
        }
        return null;
    }
}
