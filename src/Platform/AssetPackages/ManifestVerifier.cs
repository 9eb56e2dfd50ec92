using System.Reflection;
using System.Security.Cryptography;

namespace Engine.AssetPackages;

/// <summary>
/// Checks manifest signatures: ECDSA P-256 over SHA-256 of the manifest file's exact bytes, the signature DER-encoded
/// and written as base64. The key is the build's (the assembly metadata "AssetPackagePublicKey").
/// </summary>
internal sealed class ManifestVerifier
{
    private readonly byte[] publicKey;

    internal ManifestVerifier(byte[] subjectPublicKeyInfo) => publicKey = subjectPublicKeyInfo;

    /// <summary>The verifier of the key this build was made with.</summary>
    internal static ManifestVerifier Build { get; } = new(Convert.FromBase64String(BuildKeyText()));

    internal bool Verify(ReadOnlySpan<byte> manifest, string signatureText, out string? error)
    {
        byte[] signature;
        try { signature = Convert.FromBase64String(signatureText.Trim()); }
        catch (FormatException)
        {
            error = "the manifest signature is not base64";
            return false;
        }
        using var key = ECDsa.Create();
        key.ImportSubjectPublicKeyInfo(publicKey, out _);
        bool ok;
        try { ok = key.VerifyData(manifest, signature, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence); }
        catch (CryptographicException) { ok = false; }
        error = ok ? null : "the manifest signature does not match this build's key";
        return ok;
    }

    private static string BuildKeyText() =>
        typeof(ManifestVerifier).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "AssetPackagePublicKey")?.Value
        ?? throw new InvalidOperationException("The build carries no asset-package public key.");
}
