using Velmora.LocalServers;

namespace Vu.Qel.Main.Tests.LocalServers;

/// <summary>
/// A test that talks HTTPS to the local servers: it needs the local authority made by the set-up command and
/// SSL_CERT_FILE naming the trust file (test-env.sh does both). Without them it is skipped, except under CI.
/// </summary>
public sealed class HttpsFactAttribute : FactAttribute
{
    public HttpsFactAttribute() => Skip = HttpsSkip.Reason();
}

/// <summary>A table of cases that talks HTTPS; skipped as <see cref="HttpsFactAttribute"/> is.</summary>
public sealed class HttpsTheoryAttribute : TheoryAttribute
{
    public HttpsTheoryAttribute() => Skip = HttpsSkip.Reason();
}

internal static class HttpsSkip
{
    public static string? Reason()
    {
        var folder = LocalCertificates.DefaultFolder();
        var trust = Path.Combine(folder, LocalCertificates.TrustFileName);
        bool ready = File.Exists(Path.Combine(folder, LocalCertificates.ServerPfxFileName))
            && string.Equals(Environment.GetEnvironmentVariable("SSL_CERT_FILE"), trust, StringComparison.Ordinal);
        var ci = Velmora.TestSupport.CiRun.Active;
        return ready || ci ? null : $"SSL_CERT_FILE does not name {trust}; ./test.sh sets up the local authority.";
    }
}
