/*
 * Runs the launcher's resource steps against a real nginx: initialise, load the catalog, measure,
 * download, then load assets from three packages. A second round publishes version 3 with one file
 * altered after signing, and checks that the update fails, leaves nothing in the cache and fails a
 * later load too. The global settings must be in place before the steps run, and the second round
 * builds on the cache filled by the first.
 */
using Engine.AssetPackages;
using Vu.Tools.PackageBuilder;

namespace Vu.Qel.Main.Tests.AssetPackages;

[Collection(StaticStateCollection.Name)]
public sealed class NginxEndToEndTests
{
    /// <summary>
    /// Records values directly in the caller. Progress&lt;T&gt; would post them elsewhere, and the
    /// last one might arrive after the check.
    /// </summary>
    private sealed class Sink : IProgress<float>
    {
        public readonly List<float> Values = [];
        public void Report(float value) => Values.Add(value);
    }

    [Fact]
    public void Boot_catalog_download_and_loads_from_nginx_then_a_tampered_file_of_a_new_version_fails_clearly()
    {
        using var kit = new PackageKit();
        // The nginx folder lies inside the kit's root. Disposal runs in reverse order, so nginx
        // stops before the kit is disposed.
        using var nginx = NginxServer.Start(Path.Combine(kit.Root, "nginx"));
        var res = Path.Combine(nginx.WebRoot, "res");
        PackageBuilder.Build(kit.Source(("HotDll_List.txt", "Game\n"), ("HotDll_Game.bytes", new string('g', 5000))), Path.Combine(res, "CodePackage"), "CodePackage", "2");
        PackageBuilder.Build(kit.Source(("Title.txt", "Velmora"), ("Art.bytes", new string('a', 20000))), Path.Combine(res, "DefaultPackage"), "DefaultPackage", "2");
        kit.BuildBuiltin("BuiltInPackage", "1", ("AOTDll_List.txt", ""));
        var global = MainGlobalVar.Instance;
        (global.Env, global.IsHotUpdate, global.ResServerRootUrl, global.AppVersion) = (EMainEnvironment.Production, true, nginx.BaseUrl + "/res", "1.0.0");

        Assert.True(kit.Run(ResourceTools.InitAsync).IsCompletedSuccessfully);
        // One version text applies to both downloaded packages, which is why CodePackage and
        // DefaultPackage are built with the same version.
        Assert.True(kit.Run(() => ResourceTools.LoadRemoteCatalog(null, "2")).IsCompletedSuccessfully);
        // CodePackage has 5 + 5000 bytes and DefaultPackage 7 + 20000; the built-in package adds
        // nothing.
        Assert.Equal(5005L + 20007L, ResourceTools.GetDownloadSize());
        var progress = new Sink();
        Assert.True(kit.Run(() => ResourceTools.ProcessUpdate(progress)).IsCompletedSuccessfully);
        Assert.Equal(1f, progress.Values[^1]);
        Assert.Equal(0L, ResourceTools.GetDownloadSize());

        var code = AssetPackageManager.GetPackage("CodePackage")!;
        var defaults = AssetPackageManager.DefaultPackage!;
        Assert.Equal("Game\n", kit.WaitHandle(code.LoadAssetAsync<TextAsset>("HotDll_List")).AssetObject!.Text);
        Assert.Equal(5000, kit.WaitHandle(code.LoadAssetAsync<TextAsset>("HotDll_Game")).AssetObject!.Bytes.Length);
        Assert.Equal("Velmora", kit.WaitHandle(defaults.LoadAssetAsync<TextAsset>("Title")).AssetObject!.Text);
        Assert.Equal("", kit.WaitHandle(AssetPackageManager.GetPackage("BuiltInPackage")!.LoadAssetAsync<TextAsset>("AOTDll_List")).AssetObject!.Text);

        // Version 3 changes the assembly; the server's copy of it is altered after signing, keeping its size.
        var v3 = PackageBuilder.Build(kit.Source(("HotDll_List.txt", "Game\n"), ("HotDll_Game.bytes", new string('h', 5000))), Path.Combine(res, "CodePackage"), "CodePackage", "3");
        // The content equals that of version 2, so its files are already cached and only the
        // changed assembly's 5000 bytes remain to download.
        PackageBuilder.Build(kit.Source(("Title.txt", "Velmora"), ("Art.bytes", new string('a', 20000))), Path.Combine(res, "DefaultPackage"), "DefaultPackage", "3");
        var tampered = v3.Manifest.Find("HotDll_Game")!.File;
        // The size still matches the signed manifest, so only the SHA-256 check can tell the
        // difference.
        File.WriteAllText(Path.Combine(res, "CodePackage", tampered), new string('e', 5000));

        // The manifest itself was not touched, so the catalog loads; the altered file comes to
        // light only when it is downloaded.
        Assert.True(kit.Run(() => ResourceTools.LoadRemoteCatalog(null, "3")).IsCompletedSuccessfully);
        Assert.Equal(5000L, ResourceTools.GetDownloadSize());
        var update = kit.Run(() => ResourceTools.ProcessUpdate(new Sink()));
        var error = update.Exception!.InnerException!.Message;
        Assert.StartsWith($"downloading \"{tampered}\" from {nginx.BaseUrl}/res/CodePackage/{tampered} failed: the SHA-256 of the body is", error);
        Assert.False(File.Exists(Path.Combine(kit.CacheOf("CodePackage"), tampered)));
        // The refused body may not stay behind under a temporary name either.
        Assert.Empty(Directory.GetFiles(kit.CacheOf("CodePackage"), "*.tmp"));
        // The address now means the file of version 3, so the cached assembly of version 2 is not
        // used in its place, and the load fails on the same hash check.
        var load = kit.WaitHandle(code.LoadAssetAsync<TextAsset>("HotDll_Game"));
        Assert.Equal(EOperationStatus.Failed, load.Status);
        Assert.Contains("the SHA-256 of the body is", load.LastError);
    }
}
