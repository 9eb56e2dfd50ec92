/*
 * Checks how LaunchOptionsFile reads launch options from JSON and copies them onto an AppOptions
 * component. Read refuses a bad file with an InvalidDataException, and ApplyTo then overwrites
 * just the options the file sets.
 */
namespace Vu.Qel.Main.Tests.Boot;

[Collection(StaticStateCollection.Name)]
public class LaunchOptionsFileTests
{
    [Fact]
    public void The_shipped_file_sets_every_option_and_absent_fields_keep_the_defaults()
    {
        using var engine = new EngineScope();
        // Reads the file in the source tree, so editing the shipped options means updating the
        // values expected here.
        var shipped = LaunchOptionsFile.Read(Path.Combine(ProcessRun.RepoRoot, "src", "App", LaunchOptionsFile.FileName));
        var options = new Engine.SceneObject("Main").AddComponent<AppOptions>();
        shipped.ApplyTo(options);
        Assert.Equal((EMainEnvironment.Staging, "0.1", "main", "default", "Desktop", false),
            (options.Env, options.AppVersion, options.AppVariant, options.BranchVariant, options.BuildTargetName, options.IsGooglePlay));

        using var folder = new TempFolder();
        // An empty string counts as set: AppVariant becomes "", while the absent Env and
        // AppVersion stay Local and 0.1.
        var partial = LaunchOptionsFile.Read(folder.Write("p.json", """{ "AppVariant": "", "AppServerAddress": [ { "Enable": true, "MasterServerAddress": "h:1" } ] }"""));
        var other = new Engine.SceneObject("Other").AddComponent<AppOptions>();
        partial.ApplyTo(other);
        Assert.Equal((EMainEnvironment.Local, "0.1", "", "h:1"), (other.Env, other.AppVersion, other.AppVariant, other.AppServerAddress[0].MasterServerAddress));
    }

    /// <summary>
    /// Pairs file content with text the error must contain; null content means that no file is
    /// written. Unknown fields, unknown environment names and values of the wrong JSON type are all
    /// refused.
    /// </summary>
    public static TheoryData<string?, string> BadFiles => new()
    {
        { """{ "Environment": "Staging" }""", "Environment" },
        { """{ "Env": "Stage" }""", "Env" },
        { """{ "Env": 3 }""", "Env" },
        { """{ "AppVersion": 0.1 }""", "AppVersion" },
        { "null", "empty" },
        { "{", "cannot be read" },
        { null, "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_naming_the_file_and_the_problem(string? content, string problem)
    {
        using var folder = new TempFolder();
        var path = content is null ? folder["missing.json"] : folder.Write("bad.json", content);

        var error = Assert.Throws<InvalidDataException>(() => LaunchOptionsFile.Read(path));

        Assert.Contains(path, error.Message);
        Assert.Contains(problem, error.Message);
    }
}
