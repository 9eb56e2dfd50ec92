/*
 * Takes the address settings the launcher holds for an environment, fills in their templates, maps
 * the results to the local servers and requests them. LauncherUrlsAreServed does this for both
 * environment theories; the HTTPS one is skipped where the local certificates are not set up,
 * except under CI. The remaining tests check which server answers which route and which platform
 * names are accepted. The script is shared through the fixture, so each test path resets it first.
 * The class belongs to the static-state collection, whose tests xUnit does not run in parallel
 * with one another.
 */
using System.Net;
using System.Text.Json;
using Engine;
using Velmora.LocalServers;

namespace Vu.Qel.Main.Tests.LocalServers;

/// <summary>The servers answer every URL the launcher builds from its settings, in every environment.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class LocalServerUrlTests(ServersFixture fixture) : IClassFixture<ServersFixture>
{
    /// <summary>
    /// The serializer ignores public fields by default; with this option they are filled as well.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    [Theory]
    [InlineData(EMainEnvironment.Development, "StandaloneLinux64")]
    [InlineData(EMainEnvironment.Test, "Android")]
    public Task Status_version_information_and_resource_root_of_each_plain_environment_are_served(EMainEnvironment env, string buildTarget) =>
        LauncherUrlsAreServed(env, buildTarget);

    [HttpsTheory]
    [InlineData(EMainEnvironment.Staging, "StandaloneWindows64")]
    [InlineData(EMainEnvironment.Production, "Android")]
    public Task Status_version_information_and_resource_root_of_each_secure_environment_are_served(EMainEnvironment env, string buildTarget) =>
        LauncherUrlsAreServed(env, buildTarget);

    private async Task LauncherUrlsAreServed(EMainEnvironment env, string buildTarget)
    {
        fixture.Servers.Script.Reset();
        AppOptions.AddressConfig set;
        // The engine is needed only while the component is created and asked for its addresses.
        // The result is kept, and the requests below run after the engine is gone.
        using (new EngineScope())
            set = new SceneObject("Start").AddComponent<AppOptions>().Also(o => o.Env = env).GetAppServerAddress();
        // The keys are the placeholder names in the URL templates; FormatWithDict puts these
        // values in their place.
        var values = new Dictionary<string, string>
        {
            ["Env"] = env.ToString(), ["AppVariant"] = "main", ["BranchVariant"] = "default",
            ["BuildTargetName"] = buildTarget, ["AppVersion"] = SampleDeployment.AppVersion,
        };
        var client = fixture.Client;

        // MapUrl translates the configured address into that of the local server standing in for
        // it, so the settings themselves are tested unchanged.
        Assert.Equal("1", await client.GetStringAsync(fixture.Servers.MapUrl(set.AppServerApiRoot + "/support/status")));
        var versionUrl = fixture.Servers.MapUrl(StringUtil.FormatWithDict(set.VersionInfoUrl, values));
        var config = JsonSerializer.Deserialize<VersionConfig>(await client.GetStringAsync(versionUrl), Json)!;
        Assert.Equal(SampleDeployment.AppVersion, config.Version);

        // The version root holds "{AppVersion}/res", the same folder the boot's resource root template names.
        var resRoot = fixture.Servers.MapUrl(StringUtil.FormatWithDict(set.ResServerRootUrl, values));
        Assert.Equal(resRoot, config.Root + "/" + SampleDeployment.AppVersion + "/res");
        // Production gets its version information from a gateway route instead of a file in the
        // tree; the request log shows which server took the call.
        if (env == EMainEnvironment.Production)
            Assert.Equal(Gateway.Production, fixture.Servers.Requests.Entries.Last(r => r.Path.EndsWith("/support/appVersion", StringComparison.Ordinal)).Server);
        var list = JsonSerializer.Deserialize<ServerListEntry[]>(
            await client.GetStringAsync(fixture.Servers.Tree.HttpRoot + "/" + DeploymentTree.ServerListPath), Json)!;
        Assert.Equal(["Development", "Test", "Staging", "Production"], list.Select(e => e.name));
        // Entries with an https address are asked only when the HTTPS tests would run too;
        // otherwise the missing trust would fail the plain environments.
        foreach (var entry in list.Where(e => e.appUrlRoot.StartsWith("http:", StringComparison.Ordinal) || HttpsSkip.Reason() is null))
            Assert.Equal("1", await client.GetStringAsync(entry.appUrlRoot + "/support/status"));
    }

    /// <summary>
    /// Letters, digits, underscore and hyphen pass the name check, so "No_Such-Target9" gets as far
    /// as the lookup and ends in 404. A dot, slash or space, an empty or missing value, and a
    /// repeated parameter are refused with 400.
    /// </summary>
    [HttpsTheory]
    [InlineData("platform=Android", HttpStatusCode.OK)]
    [InlineData("platform=No_Such-Target9", HttpStatusCode.NotFound)]
    [InlineData("platform=", HttpStatusCode.BadRequest)]
    [InlineData("", HttpStatusCode.BadRequest)]
    [InlineData("platform=..%2F..%2FDevelopment", HttpStatusCode.BadRequest)]
    [InlineData("platform=Android%2F..", HttpStatusCode.BadRequest)]
    [InlineData("platform=An.droid", HttpStatusCode.BadRequest)]
    [InlineData("platform=An%20droid", HttpStatusCode.BadRequest)]
    [InlineData("platform=Android&platform=Android", HttpStatusCode.BadRequest)]
    public async Task The_production_version_route_takes_only_plain_platform_names(string query, HttpStatusCode expected)
    {
        fixture.Servers.Script.Reset();
        var url = fixture.Servers.GatewayRoot(Gateway.Production) + "/support/appVersion?" + query;
        using var response = await fixture.Client.GetAsync(url);
        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public async Task Only_production_answers_the_version_route_and_the_tree_is_only_on_the_development_server()
    {
        fixture.Servers.Script.Reset();
        // The same path is asked of two servers, so the differing statuses can only come from what
        // each of them serves.
        var treePath = "/" + new DeployTarget("Android", EMainEnvironment.Test).RelativePath + "/" + DeploymentTree.VersionFileName;
        Assert.Equal(HttpStatusCode.OK, await StatusOf(fixture.Servers.BaseUrl(Gateway.Development) + treePath));
        Assert.Equal(HttpStatusCode.NotFound, await StatusOf(fixture.Servers.BaseUrl(Gateway.Test) + treePath));
        Assert.Equal(HttpStatusCode.NotFound, await StatusOf(fixture.Servers.GatewayRoot(Gateway.Development) + "/support/appVersion?platform=Android"));
        Assert.Equal(HttpStatusCode.NotFound, await StatusOf(fixture.Servers.BaseUrl(Gateway.Test) + "/api/velmora/gateway/support/status"));
    }

    private async Task<HttpStatusCode> StatusOf(string url)
    {
        using var response = await fixture.Client.GetAsync(url);
        return response.StatusCode;
    }
}

internal static class Scoped
{
    /// <summary>Runs <paramref name="change"/> on a value and returns the value (for set-up in expressions).</summary>
    public static T Also<T>(this T value, Action<T> change)
    {
        // For a reference type the change is visible in the returned value. A struct would be
        // copied into the call and returned unchanged.
        change(value);
        return value;
    }
}
