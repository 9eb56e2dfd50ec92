namespace Vu.Qel.Main;

/// <summary>
/// The launcher's global launch state: filled at boot, changed by the server selection, the update flow and
/// the resource packages, and read by the game after hand-over.
/// </summary>
public class MainGlobalVar : Singleton<MainGlobalVar>
{
    private EMainEnvironment env;

    /// <summary>Creates the state with the default master-server port 3001 and every text unset.</summary>
    public MainGlobalVar() => MasterServerPort = 3001;

    /// <summary>The environment; setting it also sets <see cref="IsDebug"/>.</summary>
    public EMainEnvironment Env
    {
        get => env;
        set
        {
            env = value;
            IsDebug = value != EMainEnvironment.Production;
        }
    }

    /// <summary>True in every environment but Production (follows <see cref="Env"/>).</summary>
    public bool IsDebug { get; private set; }

    /// <summary>Whether this is a hot-update run; the resource packages take their hot-update path only then.</summary>
    public bool IsHotUpdate { get; set; }

    /// <summary>The application version from the launch options.</summary>
    public string? AppVersion { get; set; }

    /// <summary>The current resource version.</summary>
    public string? ResVersion { get; set; }

    /// <summary>The application variant ("main" when the options leave it empty).</summary>
    public string? AppVariant { get; set; }

    /// <summary>Whether the build is for the Google Play store.</summary>
    public bool IsGooglePlay { get; set; }

    /// <summary>The build-target name.</summary>
    public string? BuildTargetName { get; set; }

    /// <summary>The master-server host, without a port.</summary>
    public string? MasterServerAddress { get; set; }

    /// <summary>The master-server port.</summary>
    public ushort MasterServerPort { get; set; }

    /// <summary>The address mapping of the chosen address set.</summary>
    public Dictionary<string, string>? AddressMapping { get; set; }

    /// <summary>The root of the game's API gateway.</summary>
    public string? ApiRoot { get; set; }

    /// <summary>Enter the game without the server-status check and the update.</summary>
    public bool SkipUpdate { get; set; }

    /// <summary>The expanded version-information URL.</summary>
    public string? VersionInfoUrl { get; set; }

    /// <summary>The expanded resource root URL (replaced by a command-line root when one is given).</summary>
    public string? ResServerRootUrl { get; set; }

    /// <summary>Whether the resource root came from the command line.</summary>
    public bool IsCustomResServer { get; set; }

    /// <summary>Whether to use the debug resource server.</summary>
    public bool IsDebugRes { get; set; }
}
