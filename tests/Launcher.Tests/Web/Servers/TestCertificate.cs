/*
 * Signs a certificate for a new RSA key with that same key, then reloads it from a PFX export, so
 * each call returns an unrelated certificate for the caller to dispose.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Vu.Qel.Main.Tests.Web.Servers;

/// <summary>A self-signed certificate for 127.0.0.1 and localhost, made fresh for each test run.</summary>
public static class TestCertificate
{
    /// <summary>Creates the certificate with its private key.</summary>
    public static X509Certificate2 Create()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        // An address in a URL is matched against IP entries, not DNS ones.
        names.AddIpAddress(System.Net.IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // The reloaded copy holds its own private key, so it outlives key and made, both disposed
        // on return.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }
}
