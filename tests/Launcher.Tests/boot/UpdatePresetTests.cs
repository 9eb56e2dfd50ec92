/*
 * Runs the update against the sample deployment with a named preset applied to the local servers'
 * script. SampleKit writes the deployment, applies the preset and boots; Run then pumps frames
 * until the flow ends and hands back its task unexamined. The tests read the failure key from the
 * task's exception and check which resource version was stored.
 */
using Engine;
using Velmora.LocalServers;
using static Vu.Qel.Main.AppUpdate;

namespace Vu.Qel.Main.Tests.Boot;

/// <summary>The presets of the standalone and desktop programs, on the sample deployment, as the launcher meets them.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class UpdatePresetTests
{
    /// <summary>An install of the sample application against the sample deployment in a preset state, booted.</summary>
    private static UpdateKit SampleKit(string preset)
    {
        var kit = new UpdateKit(appVersion: SampleDeployment.AppVersion);
        SampleDeployment.Write(kit.Tree, LocalServerSet.BuiltInGatewayRoot);
        // The preset must be in place before the boot, so that the whole launch meets the same
        // server state.
        Presets.Apply(kit.Servers.Script, preset);
        kit.Boot();
        return kit;
    }

    /// <summary>
    /// Unlike the kit's own Run, this does not rethrow the failure, so a test can inspect the
    /// faulted task.
    /// </summary>
    private static Task Run(UpdateKit kit)
    {
        var run = kit.Start(new AppUpdate(new Option()));
        kit.Pump(() => run.IsCompleted);
        return run;
    }

    /// <summary>
    /// "manifest-down" completes here because no newer resources are offered; the theory below
    /// raises the resource version and the same preset then fails.
    /// </summary>
    public static TheoryData<string, string?, string> Outcomes() => new()
    {
        // preset, failure key (null: the flow completes), stored resource version
        { "normal", null, SampleDeployment.AppVersion },
        { "resource-update", null, SampleDeployment.UpdateResVersion },
        { "version-info-down", "Update_RequestVersionInfoFailed", SampleDeployment.AppVersion },
        { "version-info-error", "Update_RequestVersionInfoFailed", SampleDeployment.AppVersion },
        { "manifest-down", null, SampleDeployment.AppVersion },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_preset_leads_the_update_where_its_name_says(string preset, string? failure, string stored)
    {
        using var kit = SampleKit(preset);
        var run = Run(kit);

        // A task that failed with some other exception also gives null here, so the success check
        // on the next line is what rules that out.
        Assert.Equal(failure, (run.Exception?.InnerException as AppUpdateException)?.Message);
        if (failure is null) Assert.True(run.IsCompletedSuccessfully, run.Exception?.ToString());
        Assert.Equal(stored, Preferences.GetString(PPKeyResVersion));
    }

    [Theory]
    [InlineData("manifest-down", "Update_ManifestRequestFailedTip")]
    [InlineData("download-broken", "Update_PatchDownloadFailedStr")]
    [InlineData("download-truncated", "Update_PatchDownloadFailedStr")]
    public void A_broken_preset_over_a_resource_update_fails_the_update_at_its_step(string preset, string failure)
    {
        using var kit = SampleKit(preset);
        // Set after the preset, this changes just the resource version in the served file, which
        // forces the flow on to the manifest and download steps that the preset breaks.
        kit.Servers.Script.VersionFile = new VersionFileState { Patch = new Dictionary<string, string> { ["ResVersion"] = SampleDeployment.UpdateResVersion } };
        var run = Run(kit);

        Assert.Equal(failure, Assert.IsType<AppUpdateException>(run.Exception?.InnerException).Message);
        // A failed update must leave the stored version as it was, or the next launch would take
        // the new resources as installed.
        Assert.Equal(SampleDeployment.AppVersion, Preferences.GetString(PPKeyResVersion));
    }
}
