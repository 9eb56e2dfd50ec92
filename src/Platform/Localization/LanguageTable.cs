namespace Engine.Localization;

/// <summary>
/// One language's string table as stored in a data file:
/// <c>{ "LanguageCode": "en", "LanguageName": "English", "Terms": { "Term": "Text", ... } }</c>.
/// </summary>
public sealed class LanguageTable
{
    /// <summary>The language code the table is filed under, such as "en".</summary>
    public string? LanguageCode;

    /// <summary>The language's name, for display.</summary>
    public string? LanguageName;

    /// <summary>The translations by term.</summary>
    public Dictionary<string, string?>? Terms;
}
