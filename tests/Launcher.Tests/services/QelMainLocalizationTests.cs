/*
 * Tests how QelMainLocalization looks up, falls back on and formats the texts that the static
 * LocalizationManager holds, and how it announces a change of language. Both keep static state, so
 * the constructor and Dispose reset them around each test. Tests that need more than the shipped
 * tables write JSON files to a temporary folder, load them through LocalizationManager and read
 * the result back through QelMainLocalization. Bad table files are covered in two ways: loaded by
 * a caller they throw, while among the shipped ones they are only logged.
 */
using Engine;
using Engine.Localization;

namespace Vu.Qel.Main.Tests;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other, which the resets of
/// static state below depend on.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class QelMainLocalizationTests : IDisposable
{
    private readonly TempFolder folder = new();

    /// <summary>
    /// xUnit makes a new instance of this class for each test and each theory row, so each one
    /// starts from the shipped tables and without listeners left by another.
    /// </summary>
    public QelMainLocalizationTests()
    {
        LocalizationManager.ResetForTests();
        QelMainLocalization.Dispose();
    }

    public void Dispose()
    {
        LocalizationManager.ResetForTests();
        QelMainLocalization.Dispose();
        folder.Dispose();
    }

    // Sees whether the singleton exists without creating it.
    private sealed class Probe : Singleton<QelMainLocalization>
    {
        /// <summary>
        /// A static field of a generic class exists once per type argument, so deriving from the
        /// same closed type reaches the protected field, whereas reading Instance would create the
        /// object.
        /// </summary>
        public static bool Exists => _instance is not null;
    }

    /// <summary>
    /// Returns the path of the written file, which the bad-file test passes on to LoadTable and
    /// looks for in the error message.
    /// </summary>
    private string WriteTable(string fileName, string json) => folder.Write(fileName, json);

    // Every text key the launcher's screens, dialogs and update flow show.
    public static TheoryData<string> LauncherKeys => new(
        "Quit", "Retry", "Confirm", "Cancel", "Tip", "VersionFormat", "Common_ResVersionFormat", "Common_UpdateStr",
        "Loading", "Update_RequestVersionInfo", "Update_RequestVersionInfoFailed", "Update_NeedUpdateTip",
        "Update_NeedUpdateRestartTip", "Update_ManifestRequestFailedTip", "Update_NewVersionUpdateFormat", "Update_Exit",
        "Update_DownloadPathchStr", "Update_PatchDownloadFailedStr", "Update_DownloadCompleteStr",
        "Update_ClickConfirmToQuit", "Update_SkipAndEnterStr", "Update_RequestingServerStatusTip",
        "Update_RequestServerStatusFailedTip", "Update_ServerMaintenanceStr", "Update_RequestManifest",
        "Update_NeedUpdateGooglePlay", "Update_NeedDownloadUpdate", "LauncherUpdate_VerifyFiles",
        "LauncherUpdate_DownloadFiles", "LauncherUpdate_UpdateAllFiles", "LauncherUpdate_RequestingVersion",
        "LauncherUpdate_RequestingUpdateManifest", "LauncherUpdate_RequestingLocalManifest", "Update_EnterGameFailedTip");

    [Fact]
    public void The_key_constants_for_the_game_are_exactly_the_launcher_keys_the_tables_translate()
    {
        // GetRawConstantValue throws on a field that is not a constant, so a plain public field in
        // UILocalizationKeys would fail here too. Ordinal sorting makes the comparison independent
        // of declaration order and culture.
        var constants = typeof(UILocalizationKeys).GetFields().Select(f => (string)f.GetRawConstantValue()!).Order(StringComparer.Ordinal);
        // Update_EnterGameFailedTip has a text but no constant, so it is taken out here and still
        // checked by the theory below.
        var keys = ((IEnumerable<object[]>)LauncherKeys).Select(row => (string)row[0]).Where(k => k != "Update_EnterGameFailedTip").Order(StringComparer.Ordinal);
        Assert.Equal(keys, constants);
    }

    [Theory]
    [MemberData(nameof(LauncherKeys))]
    public void Every_launcher_key_has_an_english_text_and_only_the_format_keys_take_an_argument(string key)
    {
        Assert.True(LocalizationManager.TryGetTranslation(key, out var text));
        Assert.False(string.IsNullOrWhiteSpace(text));
        Assert.Equal(text, QelMainLocalization.GetText(key));

        // A new text with a placeholder has to be added to this list, otherwise the count below
        // expects none.
        var isFormat = key is "VersionFormat" or "Common_ResVersionFormat" or "Update_NewVersionUpdateFormat";
        // Splitting gives one piece more than there are placeholders: "Version {0}" splits into
        // two pieces, so the count is 1.
        var placeholders = text!.Split("{0}").Length - 1;
        Assert.Equal(isFormat ? 1 : 0, placeholders);
        // With as many braces as placeholders, there is no room for a "{1}" or a stray brace,
        // which would make formatting with one argument fail.
        Assert.Equal(placeholders, text.Count(c => c == '{'));
        Assert.Equal(placeholders, text.Count(c => c == '}'));
    }

    [Fact]
    public void Format_keys_fill_their_one_argument()
    {
        Assert.Equal("Version 1.2.3", QelMainLocalization.GetTextFormatByOnce("VersionFormat", "1.2.3"));
        Assert.Equal("Resources 0.0.7", QelMainLocalization.GetTextFormatByOnce("Common_ResVersionFormat", "0.0.7"));
        Assert.Contains("12.5MB", QelMainLocalization.GetTextFormatByOnce("Update_NewVersionUpdateFormat", "12.5MB"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\t\n")]
    [InlineData(null)]
    public void A_blank_key_is_returned_unchanged(string? key)
    {
        // The static and the instance lookup must agree, and null comes back as null instead of
        // raising an exception.
        Assert.Equal(key, QelMainLocalization.GetText(key!));
        Assert.Equal(key, QelMainLocalization.Instance.GetStr(key!));
    }

    /// <summary>
    /// Unlike GetText, which gives null back for null, the formatting call turns a null key into an
    /// empty string and ignores the argument.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Formatting_an_empty_key_gives_the_empty_text(string? key) =>
        Assert.Equal("", QelMainLocalization.GetTextFormatByOnce(key!, 5));

    /// <summary>
    /// GetText hands an unknown key back as it stands, while GetTextFormatByOnce still fills the
    /// placeholders in it.
    /// </summary>
    [Fact]
    public void A_key_without_translation_falls_back_to_itself_and_is_never_formatted()
    {
        Assert.False(LocalizationManager.TryGetTranslation("No_Such_Key", out var missing));
        Assert.Null(missing);
        Assert.Equal("No_Such_Key", QelMainLocalization.GetText("No_Such_Key"));
        Assert.Equal("Quit", QelMainLocalization.Instance.GetStr("Quit"));
        // The untranslated key is used as the format itself.
        Assert.Equal("Left 3 over", QelMainLocalization.GetTextFormatByOnce("Left {0} over", 3));
    }

    [Fact]
    public void Translations_are_returned_as_stored_and_a_bad_format_fails()
    {
        // The language code is that of the shipped English table, so these terms are added to a
        // language that already exists.
        WriteTable("en-extra.json", """{ "LanguageCode": "en", "Terms": { "Params": "Hi {[PLAYER]} {0} {1}" } }""");
        LocalizationManager.LoadTables(folder.Path);

        Assert.Equal("Hi {[PLAYER]} {0} {1}", QelMainLocalization.GetText("Params"));
        // Either "{[PLAYER]}", which has no numeric index, or "{1}", which has no argument, is
        // enough to make the format invalid. The exception reaches the caller.
        Assert.Throws<FormatException>(() => QelMainLocalization.GetTextFormatByOnce("Params", 1));
        // Loading more terms keeps the shipped ones.
        Assert.Equal("Retry", QelMainLocalization.GetText("Retry"));
    }

    [Fact]
    public void Changing_the_language_switches_tables_and_notifies_listeners()
    {
        // The table holds only "Quit", so that looking up "Retry" later has to go to the English
        // fallback.
        WriteTable("fr.json", """{ "LanguageCode": "fr", "LanguageName": "Français", "Terms": { "Quit": "Quitter" } }""");
        LocalizationManager.LoadTables(folder.Path);
        var localization = QelMainLocalization.Instance;
        var raised = new List<string>();
        // The listener looks the text up while the event is being raised, so getting "Quitter"
        // proves that the language is switched before listeners are told.
        localization.OnMainStringTableChanged += () => raised.Add(QelMainLocalization.GetText("Quit"));

        localization.ChangeLanguage("fr");

        Assert.Equal(["Quitter"], raised);
        Assert.Equal("fr", localization.CurLanguageCode);
        // A term the French table lacks shows the English text rather than the key.
        Assert.Equal("Retry", QelMainLocalization.GetText("Retry"));

        localization.ChangeLanguage("en");
        Assert.Equal(["Quitter", "Quit"], raised);
        Assert.Equal(["en", "fr"], LocalizationManager.Languages);
    }

    /// <summary>
    /// No German table is loaded, so this also shows that a language code without a table is
    /// accepted. A blank code is refused before anything is switched, which leaves "de" current.
    /// </summary>
    [Fact]
    public void Changing_the_language_without_listeners_only_switches_it()
    {
        QelMainLocalization.Instance.ChangeLanguage("de");

        Assert.Equal("de", LocalizationManager.CurrentLanguageCode);
        Assert.Throws<ArgumentException>(() => QelMainLocalization.Instance.ChangeLanguage(" "));
        Assert.Equal("de", LocalizationManager.CurrentLanguageCode);
    }

    [Fact]
    public void A_listeners_exception_propagates_out_of_change_language()
    {
        QelMainLocalization.Instance.OnMainStringTableChanged += () => throw new InvalidOperationException("view");

        Assert.Throws<InvalidOperationException>(() => QelMainLocalization.Instance.ChangeLanguage("fr"));
        // The switch happens before the event and is not rolled back when a listener throws.
        Assert.Equal("fr", LocalizationManager.CurrentLanguageCode);
    }

    [Fact]
    public void Destroy_drops_every_listener_and_never_creates_the_instance()
    {
        // The constructor has disposed the singleton, so Destroy runs here with no instance and
        // must not bring one into being.
        QelMainLocalization.Destroy();
        Assert.False(Probe.Exists);

        var localization = QelMainLocalization.Instance;
        var calls = 0;
        Action listener = () => calls++;
        localization.OnMainStringTableChanged += listener;
        // The two listeners add different amounts, so 11 shows that each ran exactly once; a
        // missing or repeated call would give another sum.
        localization.OnMainStringTableChanged += () => calls += 10;
        localization.ChangeLanguage("en");
        Assert.Equal(11, calls);

        QelMainLocalization.Destroy();
        localization.ChangeLanguage("en");

        Assert.Equal(11, calls);
        // Destroy empties the event but keeps the object, so references held elsewhere stay the
        // current instance.
        Assert.Same(localization, QelMainLocalization.Instance);
    }

    [Fact]
    public void Initialization_completes_at_once()
    {
        Assert.True(QelMainLocalization.Instance.InitializeAsync().IsCompletedSuccessfully);
    }

    /// <summary>
    /// The rows are broken JSON, a table without a language code, a table without terms, and a JSON
    /// null in place of the table.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "Terms": { "A": "B" } }""")]
    [InlineData("""{ "LanguageCode": "fr" }""")]
    [InlineData("null")]
    public void A_bad_table_file_fails_clearly_and_changes_nothing(string json)
    {
        // The good file sorts before the bad one, so a loader that applied each file as it read it
        // would leave "fr" behind and be caught below.
        WriteTable("a-good.json", """{ "LanguageCode": "fr", "Terms": { "Quit": "Quitter" } }""");
        var bad = WriteTable("b-bad.json", json);

        var error = Assert.Throws<InvalidDataException>(() => LocalizationManager.LoadTables(folder.Path));
        Assert.Contains(bad, error.Message);
        Assert.Throws<InvalidDataException>(() => LocalizationManager.LoadTable(bad));

        // Neither the good file of the folder nor anything of the bad one was applied.
        Assert.Equal(["en"], LocalizationManager.Languages);
        Assert.Equal("Quit", QelMainLocalization.GetText("Quit"));
    }

    [Fact]
    public void A_broken_shipped_table_is_reported_and_the_others_still_load()
    {
        var shipped = LocalizationManager.ShippedTablesFolder;
        // This goes into the folder the other tests load from too, so the finally block has to
        // delete it.
        var broken = Path.Combine(shipped, "zz-broken.json");
        File.WriteAllText(broken, "{ broken");
        using var capture = LogConsole.Capture();
        LogConsole.Quiet = true;
        try
        {
            // The constructor's reset makes this first lookup load the shipped tables, so the
            // broken file and the log capture must both be in place by now.
            Assert.Equal("Quit", QelMainLocalization.GetText("Quit"));
            Assert.Contains(capture.Messages(LogKind.Error), m => m.Contains("zz-broken.json"));
        }
        finally
        {
            LogConsole.Quiet = false;
            File.Delete(broken);
        }
    }
}
