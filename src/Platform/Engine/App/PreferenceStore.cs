/*
 * Loads the JSON file on the first call that needs a value, then answers from a sorted map in
 * memory. Changes only set a dirty mark; Save writes the whole map and clears it. One lock covers
 * the lazy load, the map, the mark and the file write, so a caller may wait for another thread's
 * disk work.
 */
using System.Text.Json;

namespace Engine;

/// <summary>
/// The key-value preferences of one host, held in memory and written to one JSON file on <see cref="Save"/>.
/// The file is replaced atomically (written beside it, then moved), so a crash mid-save keeps the old one.
/// </summary>
internal sealed class PreferenceStore
{
    public const string FileName = "preferences.json";
    private readonly object gate = new();
    private readonly string path;
    private SortedDictionary<string, string>? values;
    private bool dirty;

    public PreferenceStore(string path) => this.path = path;

    public string FilePath => path;

    /// <summary>
    /// Read this only while holding gate: two threads loading at once could each get their own map,
    /// and one's changes would be lost.
    /// </summary>
    private SortedDictionary<string, string> Values => values ??= Load();

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return Values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            Values[key] = value;
            dirty = true;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return Values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        // With |= an earlier unsaved change survives: removing a missing key yields false, which
        // must not clear the mark.
        lock (gate) dirty |= Values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            dirty |= Values.Count > 0;
            Values.Clear();
        }
    }

    public void Save()
    {
        lock (gate)
        {
            if (!dirty) return;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + ".tmp";
            File.WriteAllBytes(temp, JsonSerializer.SerializeToUtf8Bytes(Values, JsonOptions));
            File.Move(temp, path, overwrite: true);
            // Reached only after both write and move succeed; if either throws, the mark stays set
            // and the next Save tries again.
            dirty = false;
        }
    }

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    private SortedDictionary<string, string> Load()
    {
        if (!File.Exists(path)) return new(StringComparer.Ordinal);
        try
        {
            // A file holding just the JSON literal null deserializes to null; throwing treats it
            // like malformed JSON.
            var loaded = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(path))
                ?? throw new JsonException("The file holds null.");
            return new(loaded, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Keep the unreadable file for inspection instead of overwriting it on the next save.
            var aside = path + ".unreadable";
            try { File.Copy(path, aside, overwrite: true); } catch (IOException) { }
            LogConsole.Error($"The preferences file '{path}' cannot be read ({e.Message}); starting with empty preferences, the file was copied to '{aside}'.");
            // dirty is still false here, so the unreadable file stays in place until a Save that
            // follows a change.
            return new(StringComparer.Ordinal);
        }
    }
}
