using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Vu.Qel.Main.Tests.Boot.Matrix;

/// <summary>
/// The certificates of the matrix's HTTPS rows, made in memory: an authority the launcher is told to trust (through
/// a trust file named by SSL_CERT_FILE), a certificate for 127.0.0.1 and localhost from it, one from it for another host, and one
/// for 127.0.0.1 from an authority nobody trusts.
/// </summary>
internal sealed class MatrixCertificates : IDisposable
{
    private readonly X509Certificate2 authority;

    public MatrixCertificates(string folder)
    {
        authority = MakeAuthority("CN=Velmora fault matrix authority");
        Good = Issue(authority, "127.0.0.1", "localhost");
        OtherHost = Issue(authority, "other-host.invalid");
        using var stranger = MakeAuthority("CN=An authority nobody trusts");
        UnknownAuthority = Issue(stranger, "127.0.0.1", "localhost");
        TrustFile = Path.Combine(folder, "trust.pem");
        var system = new[] { "/etc/ssl/certs/ca-certificates.crt", "/etc/pki/tls/certs/ca-bundle.crt", "/etc/ssl/cert.pem" }.FirstOrDefault(File.Exists);
        File.WriteAllText(TrustFile, (system is null ? "" : File.ReadAllText(system).TrimEnd() + "\n") + authority.ExportCertificatePem() + "\n");
    }

    /// <summary>The bundle the launcher trusts: the system's plus the matrix authority.</summary>
    public string TrustFile { get; }

    public X509Certificate2 Good { get; }
    public X509Certificate2 OtherHost { get; }
    public X509Certificate2 UnknownAuthority { get; }

    private static X509Certificate2 MakeAuthority(string name)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest(name, key, HashAlgorithmName.SHA256);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
        var now = DateTimeOffset.UtcNow;
        return request.CreateSelfSigned(now.AddDays(-1), now.AddDays(30));
    }

    private static X509Certificate2 Issue(X509Certificate2 issuer, params string[] hosts)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=" + hosts[0], key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        foreach (var host in hosts)
            if (IPAddress.TryParse(host, out var address)) names.AddIpAddress(address);
            else names.AddDnsName(host);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        request.CertificateExtensions.Add(X509AuthorityKeyIdentifierExtension.CreateFromCertificate(issuer, true, false));
        var serial = RandomNumberGenerator.GetBytes(16);
        serial[0] &= 0x7F;
        var now = DateTimeOffset.UtcNow;
        using var signed = request.Create(issuer, now.AddDays(-1), now.AddDays(29), serial);
        using var withKey = signed.CopyWithPrivateKey(key);
        // A server certificate's key must be loadable by the TLS layer: round-trip it through PKCS #12.
        return X509CertificateLoader.LoadPkcs12(withKey.Export(X509ContentType.Pfx), null);
    }

    public void Dispose()
    {
        authority.Dispose();
        Good.Dispose();
        OtherHost.Dispose();
        UnknownAuthority.Dispose();
    }
}
