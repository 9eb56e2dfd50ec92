using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Velmora.LocalServers;

/// <summary>
/// A local certificate authority and a certificate for localhost and 127.0.0.1 signed by it, kept in a folder
/// outside the repository's tracked files. A process trusts the HTTPS servers when its <c>SSL_CERT_FILE</c>
/// names <see cref="TrustFileName"/> (the system's bundle plus the authority); nothing turns certificate checks off.
/// </summary>
public static class LocalCertificates
{
    /// <summary>The authority's certificate (PEM).</summary>
    public const string AuthorityFileName = "ca.crt";

    /// <summary>The server certificate with its private key (PKCS #12, no password).</summary>
    public const string ServerPfxFileName = "localhost.pfx";

    /// <summary>The server certificate (PEM), for servers that read PEM files.</summary>
    public const string ServerCertFileName = "localhost.crt";

    /// <summary>The server key (PEM, unencrypted).</summary>
    public const string ServerKeyFileName = "localhost.key";

    /// <summary>The system's bundle followed by the authority: the file <c>SSL_CERT_FILE</c> names.</summary>
    public const string TrustFileName = "trust.pem";

    /// <summary>The environment variable that names the folder (set by run.sh and test-env.sh).</summary>
    public const string FolderVariable = "VELMORA_LOCAL_CA";

    private static readonly string[] SystemBundles =
    [
        "/etc/ssl/certs/ca-certificates.crt", "/etc/pki/tls/certs/ca-bundle.crt", "/etc/ssl/cert.pem",
    ];

    /// <summary>The folder named by <see cref="FolderVariable"/>, else "artifacts/local-ca" of the repository above the program.</summary>
    public static string DefaultFolder()
    {
        var named = Environment.GetEnvironmentVariable(FolderVariable);
        if (!string.IsNullOrEmpty(named)) return Path.GetFullPath(named);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.slnx"))) return Path.Combine(dir.FullName, "artifacts", "local-ca");
        return Path.Combine(Environment.CurrentDirectory, "artifacts", "local-ca");
    }

    /// <summary>
    /// Makes the authority and the server certificate in <paramref name="folder"/> unless valid ones are there
    /// (at least a week left), and writes the trust file. Returns the trust file's path.
    /// </summary>
    public static string Setup(string folder)
    {
        Directory.CreateDirectory(folder);
        if (!StillValid(folder)) Create(folder);
        var trust = Path.Combine(folder, TrustFileName);
        var system = SystemBundles.FirstOrDefault(File.Exists);
        var text = (system is null ? "" : File.ReadAllText(system).TrimEnd() + "\n") + File.ReadAllText(Path.Combine(folder, AuthorityFileName));
        File.WriteAllText(trust, text);
        return trust;
    }

    /// <summary>The server certificate with its key, or null when the folder has none.</summary>
    public static X509Certificate2? TryLoadServer(string folder)
    {
        var pfx = Path.Combine(folder, ServerPfxFileName);
        return File.Exists(pfx) ? X509CertificateLoader.LoadPkcs12FromFile(pfx, null) : null;
    }

    private static bool StillValid(string folder)
    {
        try
        {
            using var server = TryLoadServer(folder);
            if (server is null || !File.Exists(Path.Combine(folder, AuthorityFileName))) return false;
            using var authority = X509CertificateLoader.LoadCertificateFromFile(Path.Combine(folder, AuthorityFileName));
            var soon = DateTime.Now.AddDays(7);
            return server.NotAfter > soon && authority.NotAfter > soon;
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    private static void Create(string folder)
    {
        var now = DateTimeOffset.UtcNow;
        using var caKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var caRequest = new CertificateRequest("CN=Velmora local development authority", caKey, HashAlgorithmName.SHA256);
        caRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, true, 0, true));
        caRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        caRequest.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(caRequest.PublicKey, false));
        using var authority = caRequest.CreateSelfSigned(now.AddDays(-1), now.AddYears(2));

        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        names.AddIpAddress(IPAddress.IPv6Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        request.CertificateExtensions.Add(X509AuthorityKeyIdentifierExtension.CreateFromCertificate(authority, true, false));
        var serial = RandomNumberGenerator.GetBytes(16);
        serial[0] &= 0x7F;
        using var signed = request.Create(authority, now.AddDays(-1), now.AddDays(365), serial);
        using var withKey = signed.CopyWithPrivateKey(key);

        File.WriteAllText(Path.Combine(folder, AuthorityFileName), authority.ExportCertificatePem() + "\n");
        File.WriteAllText(Path.Combine(folder, ServerCertFileName), withKey.ExportCertificatePem() + "\n");
        File.WriteAllText(Path.Combine(folder, ServerKeyFileName), key.ExportPkcs8PrivateKeyPem() + "\n");
        File.WriteAllBytes(Path.Combine(folder, ServerPfxFileName), withKey.Export(X509ContentType.Pfx));
    }
}
