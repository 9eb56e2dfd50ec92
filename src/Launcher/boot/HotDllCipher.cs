using System.Security.Cryptography;
using System.Text;

namespace Vu.Qel.Main;

/// <summary>
/// The cipher of the hot-update assemblies: AES-CBC with PKCS7 padding, the key SHA-256 of (assembly name + key
/// pass phrase), the IV the first 16 bytes of SHA-256 of (assembly name + IV pass phrase). The launcher decrypts
/// with it and the build pipeline encrypts with it, both with the build's pass phrases.
/// </summary>
internal static class HotDllCipher
{
    /// <summary>Decrypts one assembly image in one final-block transform; a wrong key fails on the padding.</summary>
    /// <exception cref="CryptographicException">The padding is wrong (wrong key material or damaged data).</exception>
    public static byte[] Decrypt(string assemblyName, byte[] data,
        string keyPassPhrase = HotDllPassPhrases.Key, string ivPassPhrase = HotDllPassPhrases.Iv)
    {
        using var aes = Create(assemblyName, keyPassPhrase, ivPassPhrase);
        using var decryptor = aes.CreateDecryptor();
        return decryptor.TransformFinalBlock(data, 0, data.Length);
    }

    /// <summary>Encrypts one assembly image the way <see cref="Decrypt"/> reads it.</summary>
    public static byte[] Encrypt(string assemblyName, byte[] image,
        string keyPassPhrase = HotDllPassPhrases.Key, string ivPassPhrase = HotDllPassPhrases.Iv)
    {
        using var aes = Create(assemblyName, keyPassPhrase, ivPassPhrase);
        using var encryptor = aes.CreateEncryptor();
        return encryptor.TransformFinalBlock(image, 0, image.Length);
    }

    // The digests are cut to the cipher's sizes: a 256-bit key and the 128-bit block.
    private static Aes Create(string assemblyName, string keyPassPhrase, string ivPassPhrase) =>
        EncryptionUtil.CreateAes(Digest(assemblyName + keyPassPhrase, 32), Digest(assemblyName + ivPassPhrase, 16));

    private static byte[] Digest(string text, int length)
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(text));
        Array.Resize(ref digest, length);
        return digest;
    }
}
