using System.Globalization;
using Engine.Localization;

namespace Vu.Qel.Main;

/// <summary>
/// The launcher's one access point to the localization tables: turns text keys into the current language's text
/// and tells listeners when the language changes.
/// </summary>
public class QelMainLocalization : Singleton<QelMainLocalization>
{
    /// <summary>Raised after <see cref="ChangeLanguage"/> switched the language; views redraw their texts on it.</summary>
    public event Action? OnMainStringTableChanged;

    /// <summary>The localization tables' current language code.</summary>
    public string CurLanguageCode => LocalizationManager.CurrentLanguageCode;

    /// <summary>Completes at once: the tables load themselves on first use.</summary>
    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>Switches the current language, then raises <see cref="OnMainStringTableChanged"/>.</summary>
    /// <exception cref="ArgumentException"><paramref name="languageCode"/> is null, empty or white space.</exception>
    public void ChangeLanguage(string languageCode)
    {
        LocalizationManager.CurrentLanguageCode = languageCode;
        OnMainStringTableChanged?.Invoke();
    }

    /// <summary>The translation of <paramref name="key"/>, or the key itself when it has none or is blank.</summary>
    public string GetStr(string key) => GetText(key);

    /// <summary>The translation of <paramref name="key"/>, or the key itself when it has none or is blank.</summary>
    public static string GetText(string key)
    {
        if (string.IsNullOrWhiteSpace(key)) return key;
        return LocalizationManager.TryGetTranslation(key, out var translation, fixForRightToLeft: true,
            maxLineLengthForRightToLeft: 0, reverseNumbersForRightToLeft: false)
            ? translation!
            : key;
    }

    /// <summary>
    /// The translation of <paramref name="key"/> used as a composite format with <paramref name="param"/> as "{0}";
    /// the empty text when the key is null or empty.
    /// </summary>
    /// <exception cref="FormatException">The translation is not a valid format for one argument.</exception>
    public static string GetTextFormatByOnce(string key, object? param)
    {
        if (string.IsNullOrEmpty(key)) return string.Empty;
        return string.Format(CultureInfo.InvariantCulture, GetText(key), param);
    }

    /// <summary>Removes one language-change listener, when the instance exists; never creates it.</summary>
    internal static void Unsubscribe(Action listener)
    {
        if (_instance is { } instance) instance.OnMainStringTableChanged -= listener;
    }

    /// <summary>Removes every language-change listener, when the instance exists; never creates it.</summary>
    public static void Destroy()
    {
        if (_instance is { } instance) instance.OnMainStringTableChanged = null;
    }
}
