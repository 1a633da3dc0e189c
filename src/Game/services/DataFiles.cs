using TumbleCrate.Engine.Storage;

/// <summary>Where the desktop stand-ins keep their files: <see cref="GameSettings.DataFolder"/>, else the user's data folder.</summary>
public static class DataFiles
{
    public static string Folder => string.IsNullOrWhiteSpace(GameSettings.DataFolder) ? FilePreferenceStore.DefaultFolder() : GameSettings.DataFolder;

    public static string PathOf(string fileName) => Path.Combine(Folder, fileName);
}
