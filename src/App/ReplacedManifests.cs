using System.Security.Cryptography;
using Engine;

namespace Velmora.App;

/// <summary>
/// Keeps the data folder in step with the embedded servers' tree. Each build of the program writes its server
/// tree again under the same versions; a manifest the launcher kept from an earlier build would then list files
/// the tree no longer has, and the update would fail on them. A kept manifest whose version the tree serves with
/// other bytes is dropped, so the launcher fetches the tree's own copy. A real server never changes a published
/// version, so only the embedded servers need this.
/// </summary>
internal static class ReplacedManifests
{
    /// <summary>Drops the kept manifests (and their signatures) that differ from the tree's copy of that version.</summary>
    /// <returns>The dropped files' names, "{package}/{file}".</returns>
    public static IReadOnlyList<string> Forget(string treeFolder, string keptManifestFolder)
    {
        var dropped = new List<string>();
        if (!Directory.Exists(treeFolder) || !Directory.Exists(keptManifestFolder)) return dropped;
        // Every environment's folder of the tree may serve a copy; a kept manifest equal to any of them stays.
        var served = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(treeFolder, "*.manifest", SearchOption.AllDirectories))
        {
            var key = Key(Path.GetFileName(Path.GetDirectoryName(file)!), Path.GetFileName(file));
            if (!served.TryGetValue(key, out var digests)) served[key] = digests = new HashSet<string>(StringComparer.Ordinal);
            digests.Add(Digest(file));
        }

        foreach (var (key, digests) in served)
        {
            var kept = Path.Combine(keptManifestFolder, key);
            if (!File.Exists(kept) || digests.Contains(Digest(kept))) continue;
            File.Delete(kept);
            File.Delete(kept + ".sig");
            dropped.Add(key);
        }

        return dropped;
    }

    /// <summary>Drops what the current engine's data folder kept from another build of the embedded tree, saying so.</summary>
    public static void ForgetInDataFolder(string treeFolder)
    {
        var kept = Path.Combine(Engine.AssetPackages.AssetPackageManager.SandboxRoot, "ManifestFiles");
        try
        {
            foreach (var name in Forget(treeFolder, kept))
                LogConsole.Info($"The embedded servers' tree was built again: the kept manifest {name} is dropped");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The launcher still runs; at worst the update reports the files it cannot find.
            LogConsole.Warning($"The kept manifests could not be compared with the embedded servers' tree: {e.Message}");
        }
    }

    private static string Key(string package, string file) => package + "/" + file;

    private static string Digest(string file) => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file)));
}
