using System.Security.Cryptography;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Vu.Qel.Main.Tests.Boot.Matrix;

/// <summary>
/// What a run left in the launcher's data folder, judged from outside: every cached content file is named by the
/// SHA-256 of its bytes, so a file whose bytes do not give its name is unverified; the record of the manifest each
/// package opens next may only change to a manifest byte-equal to one the build's servers or program ship.
/// </summary>
internal static class InstallCheck
{
    /// <summary>The application version of the matrix's launch options.</summary>
    public const string AppVersion = "0.1";

    /// <summary>The stored resource version, or null before the first store.</summary>
    public static string? ResVersion(string persistent)
    {
        var file = Path.Combine(persistent, "preferences.json");
        if (!File.Exists(file)) return null;
        var match = Regex.Match(File.ReadAllText(file), "\"ResVersion\":\\s*\"([^\"]*)\"");
        return match.Success ? match.Groups[1].Value : null;
    }

    /// <summary>The version each package opens next ("" when none is recorded).</summary>
    public static Dictionary<string, string> ActiveVersions(string persistent)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        var folder = Path.Combine(persistent, "Sandbox", "ManifestFiles");
        if (!Directory.Exists(folder)) return result;
        foreach (var package in Directory.GetDirectories(folder))
        {
            var name = Path.GetFileName(package);
            var record = Path.Combine(package, name + ".saved.json");
            if (!File.Exists(record)) continue;
            using var json = JsonDocument.Parse(File.ReadAllBytes(record));
            result[name] = json.RootElement.GetProperty("Version").GetString() ?? "";
        }
        return result;
    }

    /// <summary>
    /// The faults of the data folder after a run that ended by itself: unverified or temporary files, an active manifest that changed to one nobody signed, and a stored
    /// resource version that moved past the application's own (which an update stores first) in a run whose
    /// download did not finish.
    /// </summary>
    public static List<string> Problems(string persistent, string? resBefore, IReadOnlyDictionary<string, string> before,
        IReadOnlyDictionary<(string Package, string Version), List<byte[]>> genuine, string output)
    {
        var problems = new List<string>();
        var cache = Path.Combine(persistent, "Sandbox", "CacheFiles");
        if (Directory.Exists(cache))
            foreach (var file in Directory.EnumerateFiles(cache, "*", SearchOption.AllDirectories))
            {
                var name = Path.GetFileName(file);
                if (name.EndsWith(".tmp", StringComparison.Ordinal))
                {
                    problems.Add($"a temporary file is left: {Path.GetRelativePath(persistent, file)}");
                    continue;
                }
                var expected = name.Split('.')[0];
                var actual = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(file)));
                if (actual != expected) problems.Add($"an unverified file is kept: {Path.GetRelativePath(persistent, file)} has SHA-256 {actual}");
            }
        var after = ActiveVersions(persistent);
        foreach (var (package, version) in after)
        {
            if (before.TryGetValue(package, out var old) && old == version) continue;
            var stored = Path.Combine(persistent, "Sandbox", "ManifestFiles", package, $"{package}_{version}.manifest");
            if (!genuine.TryGetValue((package, version), out var signed))
                problems.Add($"the active manifest of {package} became {version}, which nobody shipped");
            else if (File.Exists(stored) && !signed.Any(File.ReadAllBytes(stored).SequenceEqual))
                problems.Add($"the active manifest of {package} became a {version} that differs from the signed one");
        }
        foreach (var package in before.Keys)
            if (!after.ContainsKey(package)) problems.Add($"the record of the active manifest of {package} was lost");
        var res = ResVersion(persistent);
        if (res != resBefore && res is not null && res != AppVersion && !output.Contains("value:download_res_finished", StringComparison.Ordinal))
            problems.Add($"the stored resource version became {res} although the download did not finish");
        return problems;
    }

    /// <summary>Every manifest under the given package folders, by package and version (from the file name).</summary>
    public static Dictionary<(string, string), List<byte[]>> Manifests(IEnumerable<string> roots)
    {
        var result = new Dictionary<(string, string), List<byte[]>>();
        foreach (var root in roots)
            foreach (var file in Directory.EnumerateFiles(root, "*.manifest", SearchOption.AllDirectories))
            {
                var stem = Path.GetFileNameWithoutExtension(file);
                var split = stem.IndexOf('_');
                var key = (stem[..split], stem[(split + 1)..]);
                if (!result.TryGetValue(key, out var list)) result[key] = list = [];
                list.Add(File.ReadAllBytes(file));
            }
        return result;
    }
}
