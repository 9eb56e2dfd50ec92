using System.Reflection;
using Engine;

namespace Vu.Qel.Main;

/// <summary>
/// The build's launch options, kept on the start scene's first object: environment, versions, variants, build
/// target and the server address sets. When created it adds the launcher's entry component to its own object.
/// </summary>
public partial class AppOptions : Behaviour
{
    /// <summary>The entry component's type: the assembly's simple name and the type's full name, separated by one blank.</summary>
    public string? EntryTypeName;

    private EMainEnvironment _env = EMainEnvironment.Local;
    private string _appVersion = "0.1";
    private string _appVariant = "main";
    private string _branchVariant = "default";
    private string _buildTargetName = string.Empty;
    private bool _isGooglePlay;
    private AddressConfig[] _appServerAddress = [];

    /// <summary>The entry component's type; when set before the options are created it wins over <see cref="EntryTypeName"/>.</summary>
    public static Type? EntryType { get; set; }

    /// <summary>The environment the build runs in.</summary>
    public EMainEnvironment Env { get => _env; set => _env = value; }

    /// <summary>The application version.</summary>
    public string AppVersion { get => _appVersion; set => _appVersion = value; }

    /// <summary>The application variant.</summary>
    public string AppVariant { get => _appVariant; set => _appVariant = value; }

    /// <summary>The branch variant.</summary>
    public string BranchVariant { get => _branchVariant; set => _branchVariant = value; }

    /// <summary>The build-target name; empty in a build that skips the update.</summary>
    public string BuildTargetName { get => _buildTargetName; set => _buildTargetName = value; }

    /// <summary>Whether the build is for the Google Play store.</summary>
    public bool IsGooglePlay { get => _isGooglePlay; set => _isGooglePlay = value; }

    /// <summary>Whether asset bundles are loaded in the editor (kept for the game; the launcher does not read it).</summary>
    public bool LoadAssetBundleInEditor { get; internal set; }

    /// <summary>The scene's server address sets, in order; only the Local environment reads them.</summary>
    public AddressConfig[] AppServerAddress
    {
        get => _appServerAddress;
        set => _appServerAddress = value ?? [];
    }

    /// <summary>
    /// The server address set of the environment: a built-in set for Development, Test, Staging and Production;
    /// in Local the scene's first enabled set itself (not a copy), or the fallback set when none is enabled.
    /// </summary>
    public AddressConfig GetAppServerAddress()
    {
        switch (_env)
        {
            case EMainEnvironment.Development:
                return new AddressConfig { Enable = true, AppServerApiRoot = LauncherBuildSettings.DevelopmentGatewayRoot };
            case EMainEnvironment.Test:
                return new AddressConfig { Enable = true, AppServerApiRoot = LauncherBuildSettings.TestGatewayRoot };
            case EMainEnvironment.Staging:
                return new AddressConfig { Enable = true, AppServerApiRoot = LauncherBuildSettings.StagingGatewayRoot };
            case EMainEnvironment.Production:
                return new AddressConfig
                {
                    Enable = true,
                    AppServerApiRoot = LauncherBuildSettings.ProductionGatewayRoot,
                    VersionInfoUrl = LauncherBuildSettings.ProductionGatewayRoot + "/support/appVersion?platform={BuildTargetName}",
                };
        }

        foreach (var set in _appServerAddress)
            if (set is { Enable: true }) return set;
        // Straight to the console: the launcher's log level is not set yet when the boot asks for the addresses.
        LogConsole.Error("AddressConfig not found");
        return new AddressConfig { Enable = true, AppServerApiRoot = LauncherBuildSettings.FallbackApiRoot };
    }

    /// <summary>Adds the entry component named by <see cref="EntryType"/> or <see cref="EntryTypeName"/> to this object.</summary>
    /// <exception cref="InvalidOperationException">No loaded assembly has the named simple name.</exception>
    /// <exception cref="IndexOutOfRangeException">The name holds no blank.</exception>
    /// <exception cref="TypeLoadException">The assembly holds no type of that name.</exception>
    protected override void OnCreate()
    {
        var type = EntryType;
        if (type is null)
        {
            if (string.IsNullOrWhiteSpace(EntryTypeName)) return;
            type = ResolveEntryType(EntryTypeName);
        }
        SceneObject.AddComponent(type);
    }

    private static Type ResolveEntryType(string entryTypeName)
    {
        var parts = entryTypeName.Split(' ');
        if (parts.Length < 2)
            throw new IndexOutOfRangeException(
                $"Entry type name \"{entryTypeName}\" must be an assembly name and a type name separated by a blank.");
        var assemblyName = parts[0];
        var typeName = parts[1];
        Assembly? assembly = null;
        foreach (var loaded in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (string.Equals(loaded.GetName().Name, assemblyName, StringComparison.Ordinal))
            {
                assembly = loaded;
                break;
            }
        }
        if (assembly is null)
            throw new InvalidOperationException($"No loaded assembly is named \"{assemblyName}\" (entry type name \"{entryTypeName}\").");
        var type = typeName.Length == 0 ? null : assembly.GetType(typeName);
        return type ?? throw new TypeLoadException($"Assembly \"{assemblyName}\" holds no type \"{typeName}\".");
    }

    /// <summary>Forgets the static entry type.</summary>
    internal static void ResetForTests() => EntryType = null;
}
