/*
 * Checks that nginx can stand in for the kit's own servers on the same deployment folder. The test
 * builds the packages, writes the version file and server list with nginx's base URL, and points
 * the global URLs there. It then probes HEAD, range, folder and server list requests directly, and
 * finally boots and runs a full update. The access log and the kit's empty request log show which
 * server answered.
 */
using System.Net;
using Engine;
using Velmora.LocalServers;
using Vu.Qel.Main.Tests.LocalServers;
using static Vu.Qel.Main.AppUpdate;

namespace Vu.Qel.Main.Tests.Boot;

/// <summary>nginx serves the same deployment tree, and the same update completes against it.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class UpdateNginxTests
{
    [NginxFact]
    public void Nginx_serves_the_tree_with_head_and_ranges_and_the_update_completes_against_it()
    {
        using var kit = new UpdateKit();
        kit.InstallBuiltin();
        kit.BuildResources(UpdateKit.App);
        kit.BuildResources("1.2.1", codeBytes: 30_000, defaultBytes: 70_000);
        using var nginx = new NginxTree(kit.Tree.Folder);
        // A second tree over the same folder: the files are shared, but the URLs it forms start
        // with nginx's address.
        var tree = new DeploymentTree(kit.Tree.Folder, nginx.BaseUrl);
        tree.WriteVersionFile(kit.Target, new VersionConfig { Version = UpdateKit.App, ResVersion = "1.2.1", MinSupportedVersion = "1.0.0", MinSupportedResVersion = "1.0.0" });
        tree.WriteServerList(DeploymentTree.GatewayEntries(LocalServerSet.BuiltInGatewayRoot));
        var global = MainGlobalVar.Instance;
        // The kit's constructor pointed both URLs at its own servers, so they must be replaced
        // before the boot and the update run.
        global.VersionInfoUrl = tree.VersionInfoUrl(kit.Target);
        global.ResServerRootUrl = tree.ResRootUrl(kit.Target, UpdateKit.App);

        // Builds the same content again to get a manifest, which gives the stored file name needed
        // for the direct requests.
        var code = kit.Build(UpdateKit.CodePackage, "1.2.1", [("code", 30_000)]).Manifest.Find("code")!;
        // The engine's context is current on this thread and runs only with frames: the checks run on the pool.
        Task.Run(async () =>
        {
            using var client = new HttpClient();
            var url = global.ResServerRootUrl + "/CodePackage/" + code.File;
            using var head = await client.SendAsync(new HttpRequestMessage(HttpMethod.Head, url));
            // A missing Content-Length becomes -1 and so fails the comparison.
            Assert.Equal((HttpStatusCode.OK, 30_000L), (head.StatusCode, head.Content.Headers.ContentLength ?? -1));
            using var ranged = new HttpRequestMessage(HttpMethod.Get, url);
            // Both ends of a byte range are inclusive, so 10 to 19 asks for 10 bytes.
            ranged.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(10, 19);
            using var part = await client.SendAsync(ranged);
            Assert.Equal((HttpStatusCode.PartialContent, 10), (part.StatusCode, (await part.Content.ReadAsByteArrayAsync()).Length));
            // A folder address must answer 404, neither a listing nor a redirect to one.
            Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync(global.ResServerRootUrl + "/CodePackage/")).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(nginx.BaseUrl + "/" + DeploymentTree.ServerListPath)).StatusCode);
        }).GetAwaiter().GetResult();

        kit.Boot();
        kit.Run(() => kit.Start(new AppUpdate(new Option())));

        Assert.Equal("1.2.1", Preferences.GetString(PPKeyResVersion));
        Assert.Equal((EPhase.Download, 1f, 100_000L), (kit.Reports[^1].Phase, kit.Reports[^1].Progress, kit.Reports[^1].DownloadedSize));
        // The kit's servers still run, so an empty log proves that the update took nothing from
        // them.
        Assert.Empty(kit.Servers.Requests.Entries);
        Assert.Contains(nginx.AccessLog, l => l.Contains("/version_config.json", StringComparison.Ordinal));
        Assert.Contains(nginx.AccessLog, l => l.Contains("CodePackage_1.2.1.manifest", StringComparison.Ordinal));
    }
}
