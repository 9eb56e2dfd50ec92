using System.Text;

namespace Vu.Qel.Main;

/// <summary>Text helpers of the launcher.</summary>
public static class StringUtil
{
    /// <summary>
    /// Expands "{key}" placeholders: for each entry of <paramref name="dict"/>, in its enumeration order, every
    /// occurrence of "{" + key + "}" in the text produced so far is replaced by the entry's value (ordinal,
    /// case-sensitive). A placeholder that a value brings in is expanded by a later entry for its key; placeholders
    /// without an entry stay as they are; a null value removes its placeholder.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="fmt"/> or <paramref name="dict"/> is null.</exception>
    public static string FormatWithDict(string fmt, IReadOnlyDictionary<string, string> dict)
    {
        ArgumentNullException.ThrowIfNull(fmt);
        ArgumentNullException.ThrowIfNull(dict);
        var text = new StringBuilder(1024).Append(fmt);
        foreach (var (key, value) in dict)
            text.Replace("{" + key + "}", value);
        return text.ToString();
    }
}
