/*
 * Pins down the address set that the launcher starts from: its default values, the built-in
 * addresses behind them, and the parsing of mapping lines. A mapping line has the form
 * "name|target", and GetAddressMapping turns the lines into a dictionary anew on each call. Blank
 * lines are tolerated, whereas a line with text but no bar fails the whole call.
 */
using AddressConfig = Vu.Qel.Main.AppOptions.AddressConfig;

namespace Vu.Qel.Main.Tests;

public sealed class AddressConfigTests
{
    [Fact]
    public void A_new_set_holds_the_development_defaults()
    {
        var set = new AddressConfig();

        // Disabled by default, so a set has to be switched on before it can be chosen.
        Assert.False(set.Enable);
        Assert.Equal(LauncherBuildSettings.DevelopmentGatewayRoot, set.AppServerApiRoot);
        Assert.Equal(LauncherBuildSettings.DevelopmentHost, set.MasterServerAddress);
        Assert.Empty(set.AddressMapping);
        Assert.Empty(set.GetAddressMapping());

        var root = new Uri(LauncherBuildSettings.DevelopmentHttpRoot);
        Assert.Equal(("http", LauncherBuildSettings.DevelopmentHost), (root.Scheme, root.Host));
        // The URLs are spelled out here in full, so a change to a constant's path shows up. The
        // names in braces are still unfilled at this stage.
        Assert.Equal(LauncherBuildSettings.DevelopmentHttpRoot + "/api/velmora/gateway", set.AppServerApiRoot);
        Assert.Equal(
            LauncherBuildSettings.DevelopmentHttpRoot + "/files/deploy/VelmoraClient_CI/{AppVariant}/{Env}/{BranchVariant}/{BuildTargetName}/version_config.json",
            set.VersionInfoUrl);
        Assert.Equal(
            LauncherBuildSettings.DevelopmentHttpRoot + "/files/deploy/VelmoraClient_CI/{AppVariant}/{Env}/{BranchVariant}/{BuildTargetName}/versions/{AppVersion}/res",
            set.ResServerRootUrl);
    }

    [Fact]
    public void Every_built_in_address_is_on_this_machine_with_the_given_scheme_and_path()
    {
        (string Url, string Scheme, string Path)[] expected =
        [
            (LauncherBuildSettings.DevelopmentGatewayRoot, "http", "/api/velmora/gateway"),
            (LauncherBuildSettings.TestGatewayRoot, "http", "/dunmorapi"),
            (LauncherBuildSettings.StagingGatewayRoot, "https", "/api/velmora/gateway"),
            (LauncherBuildSettings.ProductionGatewayRoot, "https", "/api/velmora/gateway"),
            (LauncherBuildSettings.FallbackApiRoot, "http", "/DunmorServer/dunmorapi"),
        ];
        foreach (var (url, scheme, path) in expected)
        {
            var uri = new Uri(url);
            // The URL is passed as the message, so a failure tells which entry of the loop is
            // wrong.
            Assert.True(uri.IsLoopback, url);
            Assert.Equal((scheme, path), (uri.Scheme, uri.AbsolutePath));
        }
        Assert.Equal(8080, new Uri(LauncherBuildSettings.FallbackApiRoot).Port);
        // One port per environment, so one local server can stand for each.
        Assert.Equal(4, expected.Take(4).Select(e => new Uri(e.Url).Port).Distinct().Count());
    }

    [Fact]
    public void Mapping_lines_are_trimmed_blank_lines_skipped_and_a_later_key_wins()
    {
        // "a | b" gives a=b, the empty, blank and null lines give nothing, "a|c" overwrites a with
        // c, and " x|y|ignored " gives x=y because fields after the second are dropped.
        var set = new AddressConfig { AddressMapping = ["a | b", "", "   ", null!, "a|c", " x|y|ignored "] };

        var mapping = set.GetAddressMapping();

        Assert.Equal(new Dictionary<string, string> { ["a"] = "c", ["x"] = "y" }, mapping);
        // A caller may change the dictionary it got without affecting the next caller.
        Assert.NotSame(mapping, set.GetAddressMapping());
    }

    [Theory]
    [InlineData("no bar here")]
    [InlineData(" x ")]
    public void A_non_blank_mapping_line_without_a_bar_fails(string line)
    {
        // The valid first line does not help: one bad line means no mapping at all.
        var set = new AddressConfig { AddressMapping = ["a|b", line] };

        var error = Assert.Throws<IndexOutOfRangeException>(set.GetAddressMapping);
        // The message must quote the line as written, so " x " is expected with its spaces.
        Assert.Contains(line, error.Message);
    }

    [Fact]
    public void Empty_names_are_kept_as_given()
    {
        // A bar is enough to make a line valid: "|" splits into two empty strings and "k|" into k
        // and an empty target.
        var set = new AddressConfig { AddressMapping = ["|", "k|"] };

        Assert.Equal(new Dictionary<string, string> { [""] = "", ["k"] = "" }, set.GetAddressMapping());
    }
}
