namespace TumbleCrate.Engine.Storage;

/// <summary>Small saved values by key: integers and text. Changes are kept in memory until <see cref="Save"/>.</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>Writes the values to their lasting place. A failure never throws: it shows in <see cref="Problem"/>.</summary>
    void Save();

    /// <summary>Why the values cannot reach their lasting place now (found on load or by the last save), or null.</summary>
    StorageProblem? Problem { get; }

    /// <summary>Keys whose saved value could not be read as its kind on load; they were left out, the rest kept.</summary>
    IReadOnlyCollection<string> UnreadableKeys { get; }
}

/// <summary>Saved values cannot be written: <paramref name="Folder"/> is where, <paramref name="Reason"/> what the system said.</summary>
public sealed record StorageProblem(string Folder, string Reason);
