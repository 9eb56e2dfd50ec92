using System.Security.Cryptography.X509Certificates;

namespace Velmora.LocalServers;

/// <summary>How the local servers start.</summary>
public sealed class LocalServerOptions
{
    /// <summary>The deployment folder served by the Development server (see <see cref="DeploymentTree"/>).</summary>
    public required string TreeFolder { get; init; }

    /// <summary>Listen on ports the system picks (tests) instead of the build settings' fixed ports.</summary>
    public bool EphemeralPorts { get; init; }

    /// <summary>The gateways to start (default: all four). The Development server always starts: it holds the tree.</summary>
    public IReadOnlyCollection<Gateway>? Gateways { get; init; }

    /// <summary>
    /// The certificate of the HTTPS servers (Staging, Production); null loads the one made by
    /// <see cref="LocalCertificates.Setup"/> from its default folder. Without either, the HTTPS servers do not start.
    /// </summary>
    public X509Certificate2? Certificate { get; init; }

    /// <summary>Serve the control route "/_control/..." on the Development server.</summary>
    public bool ControlRoute { get; init; }

    /// <summary>A file the request log appends to (one JSON object a line); null keeps it in memory only.</summary>
    public string? RequestLogFile { get; init; }

    /// <summary>
    /// The clock the request log stamps <see cref="LoggedRequest.Time"/> with, in seconds (default: the machine's
    /// monotonic clock); tests pass the engine's clock so the log reads in the time the launcher waited in.
    /// </summary>
    public Func<double>? Clock { get; init; }

    /// <summary>The application variant of the version file the Production route serves.</summary>
    public string AppVariant { get; init; } = "main";

    /// <summary>The branch variant of the version file the Production route serves.</summary>
    public string BranchVariant { get; init; } = "default";
}
