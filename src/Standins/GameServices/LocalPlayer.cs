namespace TumbleCrate.Standins;

/// <summary>The player signed in to the desktop game services; the id follows from the name.</summary>
internal sealed record LocalPlayer(string Name)
{
    public const int MaxNameLength = 32;

    public string Id => "local:" + Name;

    /// <summary>The name from the settings, else the system user's, trimmed and kept to <see cref="MaxNameLength"/> characters.</summary>
    public static LocalPlayer FromSettings(GameSettings settings)
    {
        var name = settings.GameServicesPlayerName.Trim();
        if (name.Length == 0) name = Environment.UserName.Trim();
        if (name.Length == 0) name = "Player";
        return new LocalPlayer(name.Length > MaxNameLength ? name[..MaxNameLength] : name);
    }
}
