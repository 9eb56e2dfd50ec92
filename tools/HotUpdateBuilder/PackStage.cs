using System.Security.Cryptography;
using Engine;
using Engine.AssetPackages;
using Velmora.LocalServers;
using Vu.Qel.Main;
using Builder = Vu.Tools.PackageBuilder.PackageBuilder;

namespace Vu.Tools.HotUpdateBuilder;

/// <summary>
/// Packs and signs the staged packages: the shipped version of all three into the program's built-in folder (so a
/// run that downloads no manifest still hands over), and for every environment the downloadable two at the
/// resource version on the server tree, with the version file that announces it.
/// </summary>
internal static class PackStage
{
    public const string DefaultPackage = "DefaultPackage";

    /// <summary>The text asset only the server's resource version has: the update a fresh install downloads.</summary>
    public const string UpdateNotesAddress = "UpdateNotes";

    public static readonly string[] Packages = [CodeStage.CodePackage, CodeStage.BuiltInPackage, DefaultPackage];

    /// <summary>Writes the default package's sources: the launcher's views and the game's first scene.</summary>
    public static void WriteDefaultSources(string sourcesFolder, string? viewsFolder)
    {
        var folder = Path.Combine(sourcesFolder, DefaultPackage);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        if (viewsFolder is not null)
            foreach (var view in Directory.EnumerateFiles(viewsFolder, "*.view.json"))
                File.Copy(view, Path.Combine(folder, Path.GetFileName(view)));
        File.WriteAllText(Path.Combine(folder, "Scene_Init.scene.json"), "{ \"Scene\": \"Scene_Init\" }\n");
    }

    /// <summary>Builds the three packages at the application version into "StreamingAssets/AssetPackages" of the program.</summary>
    public static void WriteBuiltIn(string sourcesFolder, string programFolder, string appVersion, ECDsa? key)
    {
        var root = Path.Combine(programFolder, "StreamingAssets", AssetPackageManager.BuiltinFolderName);
        foreach (var package in Packages)
        {
            var folder = Path.Combine(root, package);
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            Builder.Build(Path.Combine(sourcesFolder, package), folder, package, appVersion, key);
        }
    }

    /// <summary>
    /// Writes the server tree: per environment, the code and default packages at <paramref name="resVersion"/>
    /// under the application version's resource root, and the version file naming both versions.
    /// </summary>
    public static void WriteServerTree(string sourcesFolder, string treeFolder, string buildTarget, string appVersion,
        string resVersion, ECDsa? key)
    {
        var updated = Path.Combine(sourcesFolder, DefaultPackage + "-" + resVersion);
        if (Directory.Exists(updated)) Directory.Delete(updated, recursive: true);
        Directory.CreateDirectory(updated);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(sourcesFolder, DefaultPackage)))
            File.Copy(file, Path.Combine(updated, Path.GetFileName(file)));
        File.WriteAllText(Path.Combine(updated, UpdateNotesAddress + ".txt"), UpdateNotes(resVersion));

        var tree = new DeploymentTree(treeFolder, LauncherBuildSettings.DevelopmentHttpRoot);
        foreach (var env in Enum.GetValues<EMainEnvironment>())
        {
            var target = new DeployTarget(buildTarget, env);
            var res = tree.ResFolder(target, appVersion);
            if (Directory.Exists(res)) Directory.Delete(res, recursive: true);
            Builder.Build(Path.Combine(sourcesFolder, CodeStage.CodePackage), Path.Combine(res, CodeStage.CodePackage),
                CodeStage.CodePackage, resVersion, key);
            Builder.Build(updated, Path.Combine(res, DefaultPackage), DefaultPackage, resVersion, key);
            tree.WriteVersionFile(target, new VersionConfig
            {
                AppVariant = target.AppVariant,
                Version = appVersion,
                ResVersion = resVersion,
                MinSupportedVersion = appVersion,
                MinSupportedResVersion = appVersion,
                DownloadUrl = LauncherBuildSettings.DevelopmentHttpRoot + "/files/download/Velmora",
            });
        }
        // The development server list: each gateway at its built-in address.
        tree.WriteServerList(DeploymentTree.GatewayEntries(LocalServerSet.BuiltInGatewayRoot));
    }

    // A few kilobytes, so that a rate-limited server shows the download part way.
    private static string UpdateNotes(string resVersion)
    {
        var text = new System.Text.StringBuilder($"Velmora resources {resVersion}\n");
        for (var i = 1; i <= 64; i++) text.Append("- arena tuning pass ").Append(i).Append(": walls, blocks and triggers re-checked\n");
        return text.ToString();
    }
}
