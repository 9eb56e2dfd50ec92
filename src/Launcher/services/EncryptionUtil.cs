using System.Security.Cryptography;
using System.Text;

namespace Vu.Qel.Main;

/// <summary>MD5 and SHA-1 digests as lowercase hex text, and AES-CBC (PKCS7) stream encryption.</summary>
public static class EncryptionUtil
{
    private const int ChunkSize = 1024;

    /// <summary>The MD5 digest of the UTF-8 bytes of <paramref name="str"/>; null when it is null or empty.</summary>
    public static byte[]? Md5(string? str) =>
        string.IsNullOrEmpty(str) ? null : MD5.HashData(Encoding.UTF8.GetBytes(str));

    /// <summary>The MD5 digest of the bytes.</summary>
    public static byte[] Md5(byte[] bytes) => MD5.HashData(bytes);

    /// <summary>The MD5 digest of the stream from its current position to its end.</summary>
    public static byte[] Md5(Stream stream) => MD5.HashData(stream);

    /// <summary>The MD5 hex text of the UTF-8 bytes of <paramref name="str"/>; the empty text when it is null or empty.</summary>
    public static string Md5String(string? str) =>
        string.IsNullOrEmpty(str) ? string.Empty : ToHexString(Md5(Encoding.UTF8.GetBytes(str)));

    /// <summary>The MD5 hex text of the bytes.</summary>
    public static string Md5String(byte[] bytes) => ToHexString(Md5(bytes));

    /// <summary>The MD5 hex text of the stream from its current position to its end.</summary>
    public static string Md5String(Stream stream) => ToHexString(Md5(stream));

    /// <summary>The MD5 hex text of an existing file's content.</summary>
    public static string Md5File(string filePath)
    {
        using var file = File.OpenRead(filePath);
        return Md5String(file);
    }

    /// <summary>The SHA-1 hex text of the UTF-8 bytes of <paramref name="str"/>; the empty text when it is null or empty.</summary>
    public static string Sha1String(string? str) =>
        string.IsNullOrEmpty(str) ? string.Empty : ToHexString(SHA1.HashData(Encoding.UTF8.GetBytes(str)));

    /// <summary>The SHA-1 hex text of the stream from its current position to its end.</summary>
    public static string Sha1String(Stream stream) => ToHexString(SHA1.HashData(stream));

    /// <summary>Each byte as two lowercase hex digits, in order, without separators.</summary>
    public static string ToHexString(byte[] bytes) => Convert.ToHexStringLower(bytes);

    /// <summary>
    /// Encrypts the input from its current position to its end with AES in CBC mode and PKCS7 padding
    /// (a 16, 24 or 32-byte key; a 16-byte IV) into the output, and closes the output.
    /// </summary>
    public static void AesEncrypt(Stream inputStream, Stream outputStream, byte[] key, byte[] iv)
    {
        using var aes = CreateAes(key, iv);
        using var encryptor = aes.CreateEncryptor();
        using var cipher = new CryptoStream(outputStream, encryptor, CryptoStreamMode.Write, leaveOpen: false);
        FileUtil.TransferStream(inputStream, cipher);
        cipher.FlushFinalBlock();
    }

    /// <summary>
    /// Decrypts the input (AES-CBC, PKCS7 padding) from its current position to its end into the output, and
    /// closes the input. A wrong key or damaged data fails on the padding with a <see cref="CryptographicException"/>.
    /// </summary>
    public static void AesDecrypt(Stream inputStream, Stream outputStream, byte[] key, byte[] iv)
    {
        using var aes = CreateAes(key, iv);
        using var decryptor = aes.CreateDecryptor();
        using var plain = new CryptoStream(inputStream, decryptor, CryptoStreamMode.Read, leaveOpen: false);
        var buffer = new byte[ChunkSize];
        int read;
        while ((read = plain.Read(buffer, 0, buffer.Length)) > 0)
            outputStream.Write(buffer, 0, read);
    }

    // AES-CBC with PKCS7 padding on a given key and IV; the caller disposes it.
    internal static Aes CreateAes(byte[] key, byte[] iv)
    {
        var aes = Aes.Create();
        try
        {
            aes.Mode = CipherMode.CBC;
            aes.Padding = PaddingMode.PKCS7;
            aes.Key = key;
            aes.IV = iv;
            return aes;
        }
        catch
        {
            aes.Dispose();
            throw;
        }
    }
}
