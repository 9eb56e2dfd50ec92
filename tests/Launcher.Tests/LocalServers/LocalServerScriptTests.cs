/*
 * Drives the local servers over real HTTP: a test sets a state, fault or preset on the shared
 * script, sends requests through the fixture's client and compares the answers with what was
 * scripted. The fixture, with its servers, tree and request log, is shared by the tests of this
 * class, so the constructor resets the script and rewrites the sample file before each one. Two
 * tests stand apart: one starts a second server set of its own, and one applies presets to a bare
 * script without any server.
 */
using System.Net;
using System.Text.Json;
using Velmora.LocalServers;

namespace Vu.Qel.Main.Tests.LocalServers;

/// <summary>The deployment tree as static files, and the scripted states of the gateways, the version files and the tree.</summary>
public sealed class LocalServerScriptTests : IClassFixture<ServersFixture>
{
    private const string FilePath = "files/deploy/sample/data.bin";
    /// <summary>
    /// The cast wraps at 256, so byte 37 is 259 - 256 = 3. As 7 shares no factor with 256, no value
    /// repeats within 256 bytes, and a range served from a slightly wrong offset cannot match by
    /// chance.
    /// </summary>
    private static readonly byte[] Data = Enumerable.Range(0, 1000).Select(i => (byte)(i * 7)).ToArray();
    private readonly ServersFixture fixture;

    /// <summary>
    /// xUnit creates a new instance for each test but keeps the fixture, so without the reset a
    /// fault or gateway state left by one test would bend the answers of the next.
    /// </summary>
    public LocalServerScriptTests(ServersFixture fixture)
    {
        this.fixture = fixture;
        fixture.Servers.Script.Reset();
        var full = Path.Combine(fixture.Servers.Tree.Folder, FilePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, Data);
    }

    private ServerScript Script => fixture.Servers.Script;

    private string Url(string path) => fixture.Servers.Tree.HttpRoot + "/" + path;

    private string VersionUrl => fixture.Servers.Tree.VersionInfoUrl(new DeployTarget("Android", Vu.Qel.Main.EMainEnvironment.Development));

    /// <summary>
    /// The body is read in full before returning, so a dropped or shortened answer surfaces here as
    /// an exception rather than in the caller. The range header is added without validation because
    /// the client would otherwise reject the malformed ones the tests need to send.
    /// </summary>
    private async Task<(HttpStatusCode Status, byte[] Body, HttpResponseMessage Response)> Get(string url, string? range = null, bool head = false)
    {
        using var request = new HttpRequestMessage(head ? HttpMethod.Head : HttpMethod.Get, url);
        if (range is not null) request.Headers.TryAddWithoutValidation("Range", range);
        var response = await fixture.Client.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsByteArrayAsync(), response);
    }

    /// <summary>
    /// The numbers follow from a 1000-byte file: "bytes=-4" means the last four, starting at 1000 -
    /// 4 = 996, and "bytes=500-5000" is cut at the end, leaving 500. "bytes=1000-" starts one past
    /// the last byte and gets 416, as do several ranges at once and a unit other than bytes. The
    /// last two columns are not read for a 416.
    /// </summary>
    public static TheoryData<string?, int, int, int> Ranges() => new()
    {
        // range header, status, first byte, byte count
        { null, 200, 0, 1000 },
        { "bytes=0-3", 206, 0, 4 },
        { "bytes=990-", 206, 990, 10 },
        { "bytes=-4", 206, 996, 4 },
        { "bytes=500-5000", 206, 500, 500 },
        { "bytes=1000-", 416, 0, 0 },
        { "bytes=5-2", 416, 0, 0 },
        { "bytes=0-1,4-5", 416, 0, 0 },
        { "items=0-3", 416, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public async Task Files_are_served_whole_or_by_one_range(string? range, int status, int first, int count)
    {
        var (code, body, response) = await Get(Url(FilePath), range);
        Assert.Equal(status, (int)code);
        if (status == 416)
        {
            // A refused range still tells the client the full length, with a star in place of the
            // positions.
            Assert.Equal("bytes */1000", response.Content.Headers.ContentRange?.ToString());
            return;
        }
        Assert.Equal(Data.AsSpan(first, count).ToArray(), body);
        // The end position is inclusive, hence the minus one: first 990 and count 10 give "bytes
        // 990-999/1000".
        if (status == 206) Assert.Equal($"bytes {first}-{first + count - 1}/1000", response.Content.Headers.ContentRange?.ToString());
    }

    [Fact]
    public async Task Head_gives_the_length_without_a_body_and_nothing_outside_the_tree_or_a_listing_is_served()
    {
        var (status, body, response) = await Get(Url(FilePath), head: true);
        // A missing length becomes -1, so it fails the comparison instead of passing unnoticed.
        Assert.Equal((HttpStatusCode.OK, 1000L), (status, response.Content.Headers.ContentLength ?? -1));
        Assert.Empty(body);
        // The file outside the tree really exists, so a 404 for a path leading to it means the
        // path was refused, not that the target was missing.
        File.WriteAllText(Path.Combine(fixture.Servers.Tree.Folder, "..", "outside.txt"), "secret");
        var link = Path.Combine(fixture.Servers.Tree.Folder, "files", "deploy", "sample", "link.txt");
        // The tree outlives a single test, and creating a link over an existing one throws.
        if (!File.Exists(link)) File.CreateSymbolicLink(link, Path.Combine(fixture.Servers.Tree.Folder, "..", "outside.txt"));
        // Besides climbing paths, the list holds a folder with and without its slash, a missing
        // file, a doubled slash in front of a file that does exist, and a link inside the tree
        // whose target lies outside.
        foreach (var path in new[] { "files/deploy/sample/", "files/deploy/sample", "files/%2e%2e/%2e%2e/outside.txt", "%2E%2E/outside.txt",
                     "files/deploy/sample/..%2F..%2F..%2F..%2Foutside.txt", "files/deploy/sample/missing.bin", "files//deploy/sample/data.bin", "files/deploy/sample/link.txt" })
        {
            var (code, _, _) = await Get(Url(path));
            Assert.True(code == HttpStatusCode.NotFound, $"{path}: {code}");
        }
    }

    /// <summary>
    /// A null body marks the case where no answer arrives; its status of 0 is never compared. The
    /// padded case requires the body to go out exactly as scripted, with its space and line break.
    /// </summary>
    public static TheoryData<string, GatewayState, int, string?> GatewayStates() => new()
    {
        { "normal", new GatewayState(), 200, "1" },
        { "maintenance", new GatewayState { StatusBody = "0" }, 200, "0" },
        { "padded", new GatewayState { StatusBody = " 1\r\n" }, 200, " 1\r\n" },
        { "server error", new GatewayState { HttpStatus = 503 }, 503, "" },
        { "dropped", new GatewayState { Drop = true }, 0, null },
    };

    [Theory]
    [MemberData(nameof(GatewayStates))]
    public async Task A_gateway_answers_its_status_as_scripted(string name, GatewayState state, int status, string? body)
    {
        // The state is set for one gateway only; the request to Development at the end would catch
        // a state that spreads to the others.
        Script[Gateway.Test] = state;
        var url = fixture.Servers.GatewayRoot(Gateway.Test) + "/support/status";
        if (body is null)
        {
            await Assert.ThrowsAsync<HttpRequestException>(() => fixture.Client.GetAsync(url));
        }
        else
        {
            var (code, bytes, _) = await Get(url);
            Assert.Equal((status, body), ((int)code, System.Text.Encoding.UTF8.GetString(bytes)));
        }
        // The other gateways keep their own state.
        Assert.Equal("1", await fixture.Client.GetStringAsync(fixture.Servers.GatewayRoot(Gateway.Development) + "/support/status"));
        // The name only labels the case in the test list; this line gives the parameter a use.
        Assert.NotEmpty(name);
    }

    /// <summary>
    /// A null body means that only the status is checked.
    /// </summary>
    public static TheoryData<VersionFileState, int, string?> VersionStates() => new()
    {
        { new VersionFileState { Mode = VersionFileMode.NotFound }, 404, null },
        { new VersionFileState { Mode = VersionFileMode.ServerError }, 500, null },
        { new VersionFileState { Mode = VersionFileMode.Empty }, 200, "" },
        { new VersionFileState { Mode = VersionFileMode.Replaced, Body = "{\"Version\":\"7.0\"}" }, 200, "{\"Version\":\"7.0\"}" },
    };

    [Theory]
    [MemberData(nameof(VersionStates))]
    public async Task Version_files_answer_as_scripted(VersionFileState state, int status, string? body)
    {
        Script.VersionFile = state;
        var (code, bytes, _) = await Get(VersionUrl);
        Assert.Equal(status, (int)code);
        if (body is not null) Assert.Equal(body, System.Text.Encoding.UTF8.GetString(bytes));
    }

    [Fact]
    public async Task A_patched_version_file_keeps_its_other_fields_and_bad_json_does_not_parse()
    {
        // The original has to be read before the patch is set, as it supplies the expected values
        // of the untouched fields. The serializer skips public fields unless IncludeFields is on.
        var original = JsonSerializer.Deserialize<VersionConfig>(await fixture.Client.GetStringAsync(VersionUrl), new JsonSerializerOptions { IncludeFields = true })!;
        Script.VersionFile = new VersionFileState { Patch = new Dictionary<string, string> { ["ResVersion"] = "0.1.9" } };
        var patched = JsonSerializer.Deserialize<VersionConfig>(await fixture.Client.GetStringAsync(VersionUrl), new JsonSerializerOptions { IncludeFields = true })!;
        Assert.Equal(("0.1.9", original.Root, original.Version), (patched.ResVersion, patched.Root, patched.Version));

        Script.VersionFile = new VersionFileState { Mode = VersionFileMode.BadJson };
        var bad = await fixture.Client.GetStringAsync(VersionUrl);
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<VersionConfig>(bad));
    }

    [Fact]
    public async Task Tree_faults_bend_the_matching_files_for_their_number_of_times()
    {
        // Faults with the same pattern are spent in the order they were added, each for its number
        // of times: two 500s, one answer with wrong bytes, one cut at half, and then the true file
        // again.
        Script.AddFault(new TreeFault("files/*/sample/*.bin") { Status = 500, Times = 2 });
        Script.AddFault(new TreeFault("files/*/sample/*.bin") { WrongBytes = true, Times = 1 });
        Script.AddFault(new TreeFault("files/*/sample/*.bin") { TruncateAt = 0.5, Times = 1 });

        // HEAD is answered honestly and spends nothing.
        Assert.Equal(1000L, (await Get(Url(FilePath), head: true)).Response.Content.Headers.ContentLength);
        Assert.Equal(HttpStatusCode.InternalServerError, (await Get(Url(FilePath))).Status);
        Assert.Equal(HttpStatusCode.InternalServerError, (await Get(Url(FilePath))).Status);
        var wrong = await Get(Url(FilePath));
        // Status and length are both right here, so only a comparison of the content, or of its
        // hash, can reveal this fault.
        Assert.Equal((HttpStatusCode.OK, 1000), (wrong.Status, wrong.Body.Length));
        Assert.NotEqual(Data, wrong.Body);
        // The body stops at about half of its 1000 bytes, and the client reports the early end as
        // a failed request.
        await Assert.ThrowsAsync<HttpRequestException>(() => Get(Url(FilePath)));
        Assert.Equal(Data, (await Get(Url(FilePath))).Body);
        // The log entry may be completed after the client already has its answer, so this waits
        // until each entry has a status or is marked aborted.
        Assert.True(await Servers.TestWebServerWait.Until(() => fixture.Servers.Requests.EndingWith("/data.bin").All(r => r.Status != 0 || r.Aborted)));
        // The six entries are the HEAD and the five GETs above, with 0 for the cut answer. Only
        // the tail is taken because the log is shared with other tests that ask for the same file.
        Assert.Equal([200, 500, 500, 200, 0, 200], fixture.Servers.Requests.EndingWith("/data.bin").TakeLast(6).Select(r => r.Status));
    }

    [Fact]
    public async Task The_request_log_goes_to_its_file_and_the_control_route_sets_presets()
    {
        Assert.Equal("ok", await (await fixture.Client.PostAsync(Url("_control/preset/maintenance"), null)).Content.ReadAsStringAsync());
        Assert.Equal("0", await fixture.Client.GetStringAsync(fixture.Servers.GatewayRoot(Gateway.Test) + "/support/status"));
        Assert.Equal(HttpStatusCode.BadRequest, (await fixture.Client.PostAsync(Url("_control/preset/no-such"), null)).StatusCode);
        // The rejected preset must leave the earlier one in force. Reading another gateway than
        // the one asked above also shows that maintenance covers more than Test.
        Assert.Equal("0", Script[Gateway.Development].StatusBody);
        await fixture.Client.PostAsync(Url("_control/reset"), null);
        Assert.Equal("1", Script[Gateway.Development].StatusBody);

        // Lines reach the file independently of the answer, so the test polls for the entry
        // instead of reading once.
        Assert.True(await Servers.TestWebServerWait.Until(() => File.ReadAllText(fixture.LogFile).Contains("/dunmorapi/support/status")));
        var line = File.ReadAllLines(fixture.LogFile).Last(l => l.Contains("/dunmorapi/support/status"));
        using var json = JsonDocument.Parse(line);
        Assert.Equal(("Test", "GET", 200), (json.RootElement.GetProperty("server").GetString(), json.RootElement.GetProperty("method").GetString(),
            json.RootElement.GetProperty("status").GetInt32()));
    }

    [Fact]
    public async Task Without_being_asked_for_there_is_no_control_route()
    {
        using var folder = new TempFolder();
        // This set runs on free ports beside the fixture's servers and does not ask for the
        // control route. The fixture lends only its client.
        await using var plain = await LocalServerSet.StartAsync(new LocalServerOptions
        {
            TreeFolder = folder.Path, EphemeralPorts = true, Gateways = [Gateway.Development],
        });
        Assert.Equal([Gateway.Development], plain.Running);
        Assert.Equal(HttpStatusCode.NotFound, (await fixture.Client.PostAsync(plain.BaseUrl(Gateway.Development) + "/_control/reset", null)).StatusCode);
    }

    [Fact]
    public void Every_preset_applies_and_an_unknown_one_changes_nothing()
    {
        var script = new ServerScript();
        // The presets are applied one after another to the same script, so each must also work on
        // top of what the previous one left.
        foreach (var name in Presets.Names)
        {
            Presets.Apply(script, name);
            Assert.NotEmpty(Presets.Describe(name));
        }
        Presets.Apply(script, "maintenance");
        // The misspelt name is intended: it has to be refused before the script is touched, so
        // Production still answers "0" from the preset applied just before.
        Assert.Throws<ArgumentException>(() => Presets.Apply(script, "maintenace"));
        Assert.Equal("0", script[Gateway.Production].StatusBody);
        Presets.Apply(script, "normal");
        Assert.Equal("1", script[Gateway.Production].StatusBody);
    }

    /// <summary>
    /// "note" stands for a content file whose name is only known from the manifest, and status 0
    /// for a request that fails. With manifest-down the version file stays intact, so a client can
    /// learn the version and then fail on the manifest or its signature.
    /// </summary>
    public static TheoryData<string, string, int, bool> PresetsOnTheSample() => new()
    {
        // preset, what is asked for, status, body as built
        { "normal", "CodePackage/CodePackage_0.1.1.manifest", 200, true },
        { "manifest-down", "CodePackage/CodePackage_0.1.1.manifest", 500, false },
        { "manifest-down", "CodePackage/CodePackage_0.1.1.manifest.sig", 500, false },
        { "manifest-down", "CodePackage/CodePackage.version", 200, true },
        { "download-broken", "note", 200, false },
        { "download-truncated", "note", 0, false },
        { "download-slow", "note", 200, true },
    };

    [Theory]
    [MemberData(nameof(PresetsOnTheSample))]
    public async Task Presets_bend_the_sample_deployments_packages(string preset, string file, int status, bool intact)
    {
        var target = new DeployTarget("StandaloneLinux64", Vu.Qel.Main.EMainEnvironment.Test);
        var res = fixture.Servers.Tree.ResFolder(target, SampleDeployment.AppVersion);
        if (file == "note")
        {
            var manifest = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(res, "CodePackage", "CodePackage_0.1.1.manifest")))!;
            // Single fails the test unless exactly one asset has this address. Joining the node to
            // a string uses its ToString, which yields the bare file name without JSON quotes.
            file = "CodePackage/" + manifest["Assets"]!.AsArray().Single(a => (string?)a!["Address"] == "ResourceUpdateNote")!["File"];
        }
        Presets.Apply(Script, preset);
        var url = fixture.Servers.Tree.ResRootUrl(target, SampleDeployment.AppVersion) + "/" + file;
        if (status == 0)
        {
            await Assert.ThrowsAsync<HttpRequestException>(() => Get(url));
            return;
        }
        var (code, body, _) = await Get(url);
        Assert.Equal(status, (int)code);
        // The comparison runs in both directions: an answer expected to be bent must differ from
        // the file on disk, which also covers the body of a 500.
        Assert.Equal(intact, body.SequenceEqual(File.ReadAllBytes(Path.Combine(res, file))));
    }

    [Fact]
    public async Task The_resource_update_preset_names_the_sample_update_and_the_new_build_presets_raise_the_versions()
    {
        Presets.Apply(Script, "resource-update");
        var json = new JsonSerializerOptions { IncludeFields = true };
        var config = JsonSerializer.Deserialize<VersionConfig>(await fixture.Client.GetStringAsync(VersionUrl), json)!;
        Assert.Equal((SampleDeployment.AppVersion, SampleDeployment.UpdateResVersion), (config.Version, config.ResVersion));
        Presets.Apply(Script, "new-build-required");
        config = JsonSerializer.Deserialize<VersionConfig>(await fixture.Client.GetStringAsync(VersionUrl), json)!;
        // A negative result means the first version is the older one, so the sample application is
        // below the minimum and would need a new build.
        Assert.True(AppUpdate.VersionCompare(SampleDeployment.AppVersion, config.MinSupportedVersion!) < 0);
    }

    [Fact]
    public async Task A_scripted_server_list_replaces_the_file_and_its_faults_still_apply()
    {
        var url = Url(DeploymentTree.ServerListPath);
        Script.ServerListBody = "[]";
        Assert.Equal("[]", await fixture.Client.GetStringAsync(url));
        // The fault wins over the scripted list for one request; the list must then come back
        // unchanged, which shows that the two settings do not overwrite each other.
        Script.AddFault(new TreeFault(DeploymentTree.ServerListPath) { Status = 500, Times = 1 });
        Assert.Equal(HttpStatusCode.InternalServerError, (await Get(url)).Status);
        Assert.Equal("[]", await fixture.Client.GetStringAsync(url));
        // Null turns the replacement off, and the list file in the tree is served again.
        Script.ServerListBody = null;
        Assert.StartsWith("[", await fixture.Client.GetStringAsync(url));
        Assert.Contains("\"Production\"", await fixture.Client.GetStringAsync(url));
    }

    [Fact]
    public async Task Delays_and_rate_limits_hold_answers_back_at_least_as_long_as_scripted()
    {
        Script[Gateway.Test] = new GatewayState { Delay = TimeSpan.FromMilliseconds(200) };
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal("1", await fixture.Client.GetStringAsync(fixture.Servers.GatewayRoot(Gateway.Test) + "/support/status"));
        // Timers may fire a fraction of a millisecond before the client's stopwatch says 200 ms: allow 10 ms.
        Assert.True(watch.Elapsed >= TimeSpan.FromMilliseconds(190), $"gateway answered after {watch.Elapsed}");

        Script.AddFault(new TreeFault(FilePath) { Delay = TimeSpan.FromMilliseconds(200), Times = 1 });
        watch.Restart();
        Assert.Equal(Data, (await Get(Url(FilePath))).Body);
        Assert.True(watch.Elapsed >= TimeSpan.FromMilliseconds(190), $"file answered after {watch.Elapsed}");

        // The whole tree's limit: 1000 bytes at 4000 bytes a second go out in slices of 256 bytes, the last one
        // 192 ms after the first. The bound leaves room for timer rounding: unlimited, the answer takes about 1 ms.
        Script.BytesPerSecond = 4000;
        // The delay fault above was good for one request and is spent, so this run measures the
        // rate limit alone.
        watch.Restart();
        Assert.Equal(Data, (await Get(Url(FilePath))).Body);
        // The 192 ms come from the three full slices sent before the last one: 768 bytes / 4000
        // bytes a second = 0.192 s.
        Assert.True(watch.Elapsed >= TimeSpan.FromMilliseconds(150), $"limited file answered after {watch.Elapsed}");
    }
}
