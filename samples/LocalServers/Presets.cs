/*
 * Maps fixed names to a short description and an action that puts a ServerScript into one scripted
 * state. Apply looks the name up, resets the script and runs the action, so presets replace one
 * another instead of adding up. Some actions store new gateway, version-file or server-list state;
 * others add a TreeFault, which StaticTree takes from the script when a request's path matches its
 * pattern. The table is only read once built, so what a preset changes lives in the script passed
 * in.
 */
namespace Velmora.LocalServers;

/// <summary>Named server states for the standalone and desktop programs.</summary>
public static class Presets
{
    /// <summary>A limit in bytes per second of the "download-slow" preset.</summary>
    public const long SlowBytesPerSecond = 64 * 1024;

    /// <summary>The paths of the package manifests and their signatures (see <see cref="TreeFault"/>).</summary>
    public const string ManifestPattern = "*/res/*Package/*.manifest|*/res/*Package/*.manifest.sig";

    /// <summary>The paths of the packages' content files, the files a resource download fetches.</summary>
    public const string BundlePattern =
        "*/res/*Package/*.bytes|*/res/*Package/*.txt|*/res/*Package/*.view.json|*/res/*Package/*.scene.json";

    /// <summary>
    /// Names, Describe and the error text in Find all read this table, so a new entry needs no
    /// other registration here. Keys match by exact case. These faults set no Times, so they last
    /// until the script is reset or its faults are cleared. Only "manifest-down" also hits HEAD
    /// requests; under the others HEAD is answered as usual. With "download-truncated", a
    /// 1,000-byte file is announced as 1,000 bytes, but the connection is cut after 500.
    /// </summary>
    private static readonly Dictionary<string, (string What, Action<ServerScript> Apply)> All = new(StringComparer.Ordinal)
    {
        ["normal"] = ("everything answers normally", _ => { }),
        ["maintenance"] = ("every gateway reports maintenance (0)", s => EachGateway(s, g => g with { StatusBody = "0" })),
        ["status-error"] = ("every gateway reports an error (2)", s => EachGateway(s, g => g with { StatusBody = "2" })),
        ["status-garbage"] = ("every gateway's status is not a number", s => EachGateway(s, g => g with { StatusBody = "not a number" })),
        ["gateway-down"] = ("every gateway cuts its connections", s => EachGateway(s, g => g with { Drop = true })),
        ["new-build-required"] = ("the version files require a newer application",
            s => s.VersionFile = new VersionFileState { Patch = Fields(("Version", "999.0.0"), ("MinSupportedVersion", "999.0.0")) }),
        ["new-build-available"] = ("the version files offer a newer application, the installed one still runs",
            s => s.VersionFile = new VersionFileState { Patch = Fields(("Version", "999.0.0")) }),
        ["resource-update"] = ("the version files name the sample tree's update resource version",
            s => s.VersionFile = new VersionFileState { Patch = Fields(("ResVersion", SampleDeployment.UpdateResVersion)) }),
        ["version-info-down"] = ("the version files answer 404", s => s.VersionFile = new VersionFileState { Mode = VersionFileMode.NotFound }),
        ["version-info-error"] = ("the version files answer 500", s => s.VersionFile = new VersionFileState { Mode = VersionFileMode.ServerError }),
        ["version-info-bad"] = ("the version files are not JSON", s => s.VersionFile = new VersionFileState { Mode = VersionFileMode.BadJson }),
        ["version-info-empty"] = ("the version files are empty", s => s.VersionFile = new VersionFileState { Mode = VersionFileMode.Empty }),
        ["manifest-down"] = ("the package manifests answer 500", s => s.AddFault(new TreeFault(ManifestPattern) { Status = 500, IncludeHead = true })),
        ["download-broken"] = ("package files arrive with wrong bytes of the right size", s => s.AddFault(new TreeFault(BundlePattern) { WrongBytes = true })),
        ["download-truncated"] = ("package files stop half way", s => s.AddFault(new TreeFault(BundlePattern) { TruncateAt = 0.5 })),
        ["download-slow"] = ("package files arrive at 64 KiB/s", s => s.AddFault(new TreeFault(BundlePattern) { BytesPerSecond = SlowBytesPerSecond })),
        ["server-list-down"] = ("the server list answers 500", s => s.AddFault(new TreeFault(DeploymentTree.ServerListPath) { Status = 500 })),
        ["server-list-empty"] = ("the server list is an empty array", s => s.ServerListBody = "[]"),
    };

    /// <summary>The preset names, in a fixed order.</summary>
    public static IReadOnlyList<string> Names => [.. All.Keys];

    /// <summary>What a preset does, in a few words.</summary>
    /// <exception cref="ArgumentException">No preset has that name.</exception>
    public static string Describe(string name) => Find(name).What;

    /// <summary>Resets <paramref name="script"/>, then applies the preset.</summary>
    /// <exception cref="ArgumentException">No preset has that name; the script is left as it was.</exception>
    public static void Apply(ServerScript script, string name)
    {
        ArgumentNullException.ThrowIfNull(script);
        // The lookup comes before the reset, so an unknown name throws while the script is still
        // untouched.
        var preset = Find(name);
        // This also clears the script's overall rate limit, so a caller that wants one must set it
        // after Apply.
        script.Reset();
        preset.Apply(script);
    }

    /// <summary>
    /// A null name is looked up as an empty one, because the dictionary would throw on a null key;
    /// it then ends in the same ArgumentException as an unknown name, listing the valid ones.
    /// </summary>
    private static (string What, Action<ServerScript> Apply) Find(string name) =>
        All.TryGetValue(name ?? "", out var preset)
            ? preset
            : throw new ArgumentException($"No preset \"{name}\"; the presets are: {string.Join(", ", All.Keys)}.", nameof(name));

    private static void EachGateway(ServerScript script, Func<GatewayState, GatewayState> change)
    {
        // The indexer returns a default state for a gateway without an entry, so after a reset
        // each change starts from body "1" and HTTP status 200, and alters only the properties its
        // "with" names.
        foreach (var gateway in GatewayAddresses.All) script[gateway] = change(script[gateway]);
    }

    /// <summary>
    /// Builds the patch laid over a version file's own fields; names are case-sensitive, and a
    /// repeated name makes ToDictionary throw.
    /// </summary>
    private static Dictionary<string, string> Fields(params (string Name, string Value)[] fields) =>
        fields.ToDictionary(f => f.Name, f => f.Value, StringComparer.Ordinal);
}
