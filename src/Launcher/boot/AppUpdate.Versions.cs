using System.Globalization;
using Engine;

namespace Vu.Qel.Main;

public partial class AppUpdate
{
    private const string DefaultResVersion = "0.0.0";
    private static readonly string[] SizeUnits = ["B", "KB", "MB", "GB"];

    /// <summary>
    /// The resource version at boot: the stored one, or the application version when that is newer (not stored).
    /// </summary>
    /// <exception cref="FormatException">The application version does not parse.</exception>
    public static void ReadResVersionWithProcess()
    {
        ReadResVersion();
        var global = MainGlobalVar.Instance;
        if (VersionCompare(global.AppVersion!, global.ResVersion!) > 0) global.ResVersion = global.AppVersion;
    }

    /// <summary>Stores the current resource version and saves the preferences at once.</summary>
    public static void WriteResVersion()
    {
        Preferences.SetString(PPKeyResVersion, MainGlobalVar.Instance.ResVersion ?? DefaultResVersion);
        Preferences.Save();
    }

    /// <summary>
    /// Compares two version texts: a text beginning with "-" ranks below every other (the first one wins a tie of
    /// two such texts: -1); otherwise both are parsed as two to four dot-separated non-negative numbers and
    /// compared number by number, an absent number ranking below a present one (1.0 is less than 1.0.0).
    /// </summary>
    /// <returns>-1, 0 or 1.</returns>
    /// <exception cref="ArgumentNullException">A text is null.</exception>
    /// <exception cref="FormatException">A text that must be parsed is not a version.</exception>
    public static int VersionCompare(string first, string second)
    {
        ArgumentNullException.ThrowIfNull(first);
        ArgumentNullException.ThrowIfNull(second);
        if (first.StartsWith('-')) return -1;
        if (second.StartsWith('-')) return 1;
        var a = ParseVersion(first);
        var b = ParseVersion(second);
        for (int i = 0; i < 4; i++)
        {
            // An absent number is -1: below every present one.
            int c = a[i].CompareTo(b[i]);
            if (c != 0) return Math.Sign(c);
        }
        return 0;
    }

    /// <summary>Compares the major and minor numbers of two versions.</summary>
    /// <returns>-1, 0 or 1.</returns>
    /// <exception cref="ArgumentNullException">A text is null.</exception>
    /// <exception cref="FormatException">A text is not a version.</exception>
    public static int VersionMajorMinorCompare(string first, string second)
    {
        ArgumentNullException.ThrowIfNull(first);
        ArgumentNullException.ThrowIfNull(second);
        var a = ParseVersion(first);
        var b = ParseVersion(second);
        int c = a[0] != b[0] ? a[0].CompareTo(b[0]) : a[1].CompareTo(b[1]);
        return Math.Sign(c);
    }

    /// <summary>
    /// A byte count as text: in B below 1024 (negative counts too), else in the largest of KB, MB, GB it reaches,
    /// with at most two decimals in the current culture ("1.5KB", "1024KB", "5120GB").
    /// </summary>
    public static string GetSmartSizeString(long bytes)
    {
        int k = 0;
        if (bytes >= 1024)
            while (k < 3 && bytes >= 1L << (10 * (k + 1))) k++;
        float number = (float)bytes / (1L << (10 * k));
        return number.ToString("0.##", CultureInfo.CurrentCulture) + SizeUnits[k];
    }

    /// <summary>
    /// Parses two to four dot-separated numbers of ASCII digits only, each a non-negative 32-bit integer; the
    /// numbers not given are -1. Blanks, signs and "+" are refused (unlike the platform's version parser).
    /// </summary>
    internal static int[] ParseVersion(string text)
    {
        var parts = text.Split('.');
        if (parts.Length is < 2 or > 4) throw BadVersion(text);
        int[] numbers = [-1, -1, -1, -1];
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part.Length == 0) throw BadVersion(text);
            foreach (var ch in part)
                if (!char.IsAsciiDigit(ch)) throw BadVersion(text);
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i])) throw BadVersion(text);
        }
        return numbers;
    }

    private static FormatException BadVersion(string text) =>
        new($"\"{text}\" is not a version: two to four dot-separated whole numbers, each at most {int.MaxValue}, were expected.");

    /// <summary>
    /// The stored resource version ("0.0.0" when none). A stored text that is not a version (the game may store
    /// any text through <see cref="WriteResVersion"/>) is read as "0.0.0" with an error line, so the launcher
    /// still boots and the update brings the resources back to a known version.
    /// </summary>
    private static void ReadResVersion()
    {
        var stored = Preferences.GetString(PPKeyResVersion, DefaultResVersion);
        if (!stored.StartsWith('-'))
        {
            try { ParseVersion(stored); }
            catch (FormatException e)
            {
                Log.Error("Stored resource version is not a version, read as " + DefaultResVersion + ": " + e.Message);
                stored = DefaultResVersion;
            }
        }
        MainGlobalVar.Instance.ResVersion = stored;
    }

    /// <summary>At the start of an update: an application newer than the resources raises them to its version (stored).</summary>
    private void ProcessResVersion()
    {
        var global = MainGlobalVar.Instance;
        if (VersionCompare(global.AppVersion!, global.ResVersion!) > 0)
        {
            _needCleanCache = true;
            global.ResVersion = global.AppVersion;
            WriteResVersion();
        }
    }

    /// <summary>The state and target resource version of an application against a configuration.</summary>
    /// <param name="app">The application version.</param>
    /// <param name="res">The current resource version.</param>
    /// <param name="config">The version configuration.</param>
    internal static (ELocalAppVersionState State, string? Target) Classify(string app, string res, VersionConfig config)
    {
        // Both comparisons are made before either is looked at: a minimum that does not parse faults the flow
        // also when the application is the latest.
        int latest = VersionCompare(app, config.Version!);
        int minimum = VersionCompare(app, config.MinSupportedVersion!);
        if (latest > 0) return (ELocalAppVersionState.UpToDate, app);
        if (latest == 0) return (ELocalAppVersionState.UpToDate, config.ResVersion);
        if (minimum > 0) return (ELocalAppVersionState.Compatible, VersionMajorMinorCompare(res, app) == 0 ? res : app);
        if (minimum == 0) return (ELocalAppVersionState.Compatible, config.MinSupportedResVersion);
        return (ELocalAppVersionState.NeedInstall, config.ResVersion);
    }
}
