namespace Engine;

/// <summary>
/// The key-value preference store of the running engine, kept in a file under
/// <see cref="Application.PersistentDataPath"/>. <see cref="Save"/> writes it at once; the engine also saves at shutdown.
/// </summary>
public static class Preferences
{
    /// <summary>The stored text, or <paramref name="defaultValue"/> when the key is not set.</summary>
    public static string GetString(string key, string defaultValue = "") => EngineHost.Current.PreferenceStore.GetString(key, defaultValue);

    /// <summary>Sets a text (kept in memory until <see cref="Save"/>).</summary>
    public static void SetString(string key, string value) => EngineHost.Current.PreferenceStore.SetString(key, value);

    /// <summary>The stored integer, or <paramref name="defaultValue"/> when the key is not set or does not hold an integer.</summary>
    public static int GetInt(string key, int defaultValue = 0) =>
        int.TryParse(GetString(key, ""), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    /// <summary>Sets an integer (stored as invariant text).</summary>
    public static void SetInt(string key, int value) => SetString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>True when the key is set.</summary>
    public static bool HasKey(string key) => EngineHost.Current.PreferenceStore.HasKey(key);

    /// <summary>Removes a key.</summary>
    public static void DeleteKey(string key) => EngineHost.Current.PreferenceStore.DeleteKey(key);

    /// <summary>Removes every key.</summary>
    public static void DeleteAll() => EngineHost.Current.PreferenceStore.DeleteAll();

    /// <summary>Writes the preferences to their file now (atomically replacing it).</summary>
    /// <exception cref="IOException">The file cannot be written; the values stay in memory.</exception>
    public static void Save() => EngineHost.Current.PreferenceStore.Save();

    /// <summary>The full path of the preferences file.</summary>
    public static string FilePath => EngineHost.Current.PreferenceStore.FilePath;
}
