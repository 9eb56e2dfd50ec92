using System.Text.Json;

namespace Engine.Localization;

/// <summary>
/// String tables per language and the current language code. The tables shipped with the program are read from
/// the "Localization" folder beside it on first use; more can be loaded at any time.
/// </summary>
/// <remarks>
/// A term missing from the current language is looked up in the default language, so a partial table shows
/// English rather than raw terms. Translations are returned as stored: parameters are never applied.
/// </remarks>
public static class LocalizationManager
{
    /// <summary>The language used at start and as the fallback for missing terms.</summary>
    public const string DefaultLanguageCode = "en";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Dictionary<string, string>> Tables = new(StringComparer.OrdinalIgnoreCase);
    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };
    private static string currentLanguageCode = DefaultLanguageCode;
    private static bool shippedTablesLoaded;

    /// <summary>The folder the shipped tables are read from.</summary>
    public static string ShippedTablesFolder => Path.Combine(AppContext.BaseDirectory, "Localization");

    /// <summary>The current language code.</summary>
    /// <exception cref="ArgumentException">The value is null, empty or white space.</exception>
    public static string CurrentLanguageCode
    {
        get => currentLanguageCode;
        set
        {
            if (string.IsNullOrWhiteSpace(value))
                throw new ArgumentException("A language code cannot be empty.", nameof(value));
            currentLanguageCode = value;
        }
    }

    /// <summary>The codes of the languages that have a table, in ordinal order.</summary>
    public static IReadOnlyList<string> Languages
    {
        get
        {
            lock (Gate)
            {
                EnsureShippedTables();
                var codes = Tables.Keys.ToArray();
                Array.Sort(codes, StringComparer.Ordinal);
                return codes;
            }
        }
    }

    /// <summary>
    /// Looks up <paramref name="term"/> in the current language (then the default language).
    /// </summary>
    /// <param name="term">The term to translate.</param>
    /// <param name="translation">The translation, or null when there is none.</param>
    /// <param name="fixForRightToLeft">Prepare right-to-left text for display.</param>
    /// <param name="maxLineLengthForRightToLeft">Line length for the right-to-left fixing; 0 means no limit.</param>
    /// <param name="reverseNumbersForRightToLeft">Whether the right-to-left fixing also reverses numbers.</param>
    /// <returns>Whether a translation was found.</returns>
    public static bool TryGetTranslation(string term, out string? translation, bool fixForRightToLeft = false,
        int maxLineLengthForRightToLeft = 0, bool reverseNumbersForRightToLeft = false)
    {
        ArgumentNullException.ThrowIfNull(term);
        string? found;
        lock (Gate)
        {
            EnsureShippedTables();
            found = Find(currentLanguageCode, term) ?? Find(DefaultLanguageCode, term);
        }
        translation = found is not null && fixForRightToLeft
            ? FixRightToLeft(found, maxLineLengthForRightToLeft, reverseNumbersForRightToLeft)
            : found;
        return translation is not null;
    }

    /// <summary>Loads every "*.json" table in <paramref name="folder"/>, in ordinal file-name order.</summary>
    /// <exception cref="InvalidDataException">A file is not a valid table; no table of the folder is applied then.</exception>
    public static void LoadTables(string folder)
    {
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var tables = files.Select(ReadTable).ToArray();
        lock (Gate)
        {
            EnsureShippedTables();
            foreach (var table in tables) Merge(table);
        }
    }

    /// <summary>
    /// Loads one table file. Its terms are added to the language's table, replacing earlier texts of the same terms.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not a valid table; nothing is changed then.</exception>
    public static void LoadTable(string path)
    {
        var table = ReadTable(path);
        lock (Gate)
        {
            EnsureShippedTables();
            Merge(table);
        }
    }

    /// <summary>Every translation of every loaded table (the UI font is loaded with their characters).</summary>
    internal static List<string> AllTexts()
    {
        lock (Gate)
        {
            EnsureShippedTables();
            var texts = new List<string>();
            foreach (var terms in Tables.Values) texts.AddRange(terms.Values);
            return texts;
        }
    }

    // Right-to-left languages would be reshaped here; none is shipped, so text passes through unchanged.
    private static string FixRightToLeft(string text, int maxLineLength, bool reverseNumbers) => text;

    private static string? Find(string languageCode, string term) =>
        Tables.TryGetValue(languageCode, out var terms) && terms.TryGetValue(term, out var text) ? text : null;

    private static void EnsureShippedTables()
    {
        if (shippedTablesLoaded) return;
        shippedTablesLoaded = true;
        var folder = ShippedTablesFolder;
        if (!Directory.Exists(folder)) return;
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            // A broken shipped table must not take every text lookup down with it: report it once, keep the others.
            try
            {
                Merge(ReadTable(file));
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                LogConsole.Error(e.Message);
            }
        }
    }

    private static LanguageTable ReadTable(string path)
    {
        LanguageTable? table;
        try
        {
            table = JsonSerializer.Deserialize<LanguageTable>(File.ReadAllText(path), JsonOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Localization table \"{path}\" is not valid JSON: {e.Message}", e);
        }
        if (table is null || string.IsNullOrWhiteSpace(table.LanguageCode))
            throw new InvalidDataException($"Localization table \"{path}\" names no LanguageCode.");
        if (table.Terms is null)
            throw new InvalidDataException($"Localization table \"{path}\" has no Terms.");
        return table;
    }

    private static void Merge(LanguageTable table)
    {
        if (!Tables.TryGetValue(table.LanguageCode!, out var terms))
            Tables[table.LanguageCode!] = terms = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (term, text) in table.Terms!)
        {
            // A null text leaves the term untranslated rather than translating it to nothing.
            if (text is not null) terms[term] = text;
        }
    }

    /// <summary>Forgets every table and goes back to the default language; the shipped tables load again on next use.</summary>
    internal static void ResetForTests()
    {
        lock (Gate)
        {
            Tables.Clear();
            shippedTablesLoaded = false;
            currentLanguageCode = DefaultLanguageCode;
        }
    }
}
