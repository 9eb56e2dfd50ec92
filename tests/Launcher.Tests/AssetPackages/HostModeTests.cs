using Engine.AssetPackages;

namespace Vu.Qel.Main.Tests.AssetPackages;

[Collection(StaticStateCollection.Name)]
public sealed class HostModeTests
{
    [Fact]
    public void Version_manifest_download_and_load_from_a_server()
    {
        using var kit = new PackageKit();
        kit.BuildServer("DefaultPackage", "2.0.0", ("Greeting.txt", "hello"), ("Data.bytes", new string('x', 70)));
        kit.Serve();
        var (package, opening) = kit.Open("DefaultPackage", kit.HostOptions("DefaultPackage"));
        Assert.Equal(EOperationStatus.Succeeded, opening.Status);
        Assert.Equal("", package.GetPackageVersion());

        var version = kit.Wait(package.RequestPackageVersionAsync());
        Assert.Equal("2.0.0", version.PackageVersion);
        Assert.StartsWith("/res/DefaultPackage/DefaultPackage.version?t=", kit.Server.Seen.Last().RawTarget);
        Assert.Equal(EOperationStatus.Succeeded, kit.Wait(package.UpdatePackageManifestAsync("2.0.0", false)).Status);
        Assert.Equal("2.0.0", package.GetPackageVersion());

        var downloader = package.CreateResourceDownloader(10, 3);
        Assert.Equal((2, 75L), (downloader.TotalDownloadCount, downloader.TotalDownloadBytes));
        downloader.BeginDownload();
        Assert.Equal(EOperationStatus.Succeeded, kit.Wait(downloader).Status);
        Assert.Equal((2, 75L), (downloader.CurrentDownloadCount, downloader.CurrentDownloadBytes));
        Assert.Equal(2, Directory.GetFiles(kit.CacheOf("DefaultPackage")).Length);
        Assert.Equal(0, package.CreateResourceDownloader(10, 3).TotalDownloadCount);
        Assert.Equal("hello", kit.WaitHandle(package.LoadAssetAsync<TextAsset>("Greeting")).AssetObject!.Text);
    }
}
