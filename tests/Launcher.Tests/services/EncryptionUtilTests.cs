/*
 * Checks MD5 and SHA-1 digests, hex output and AES-CBC stream encryption against published values
 * and the platform's own AES. Digests are tried through the text, byte, stream and file overloads,
 * which differ in how they treat empty input. The AES tests pass streams through the Encrypt and
 * Decrypt helpers, or use ProbeStream directly where it matters which stream gets closed.
 * Encryption closes its output and decryption closes its input, so callers must plan for that
 * ownership.
 */
using System.Security.Cryptography;
using System.Text;

namespace Vu.Qel.Main.Tests;

public sealed class EncryptionUtilTests : IDisposable
{
    // AES-128-CBC example vectors of NIST SP 800-38A (F.2.1): four blocks, before padding.
    private static readonly byte[] NistKey = Convert.FromHexString("2b7e151628aed2a6abf7158809cf4f3c");
    private static readonly byte[] NistIv = Convert.FromHexString("000102030405060708090a0b0c0d0e0f");
    /// <summary>
    /// Four blocks of 16 bytes, 64 in all, which the encryption test compares block for block with
    /// the cipher text below.
    /// </summary>
    private static readonly byte[] NistPlain = Convert.FromHexString(
        "6bc1bee22e409f96e93d7e117393172a" + "ae2d8a571e03ac9c9eb76fac45af8e51" +
        "30c81c46a35ce411e5fbc1191a0a52ef" + "f69f2445df4f9b17ad2b417be66c3710");
    private static readonly byte[] NistCipher = Convert.FromHexString(
        "7649abac8119b246cee98e9b12e9197d" + "5086cb9b507219ee95db113a917678b2" +
        "73bed6b8e3c1743b7116e69e22229516" + "3ff1caa1681fac09120eca307586e1a7");

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72", "a9d6c8324dd7c13bf798e82164c14c0bfe27f39f")]
    [InlineData("The quick brown fox jumps over the lazy dog",
        "9e107d9d372bb6826bd81d3542a419d6", "2fe0e59d3fb6b822ecb98c2c4072f0e857b18f82")]
    // UTF-8 bytes C3 A9 (values from Python's hashlib).
    [InlineData("é", "66ddcd97cfdeabb2f6fb8a999b4bc76f", "bf3b376697a050ff15bf5ade51697b995f1eaba4")]
    public void Digests_follow_the_standards_as_lowercase_hex(string text, string md5, string sha1)
    {
        // Text is hashed as its UTF-8 bytes, so the text and byte overloads must agree. The
        // accented letter would expose any other encoding.
        Assert.Equal(md5, EncryptionUtil.Md5String(text));
        Assert.Equal(md5, EncryptionUtil.Md5String(Encoding.UTF8.GetBytes(text)));
        Assert.Equal(Convert.FromHexString(md5), EncryptionUtil.Md5(text));
        Assert.Equal(sha1, EncryptionUtil.Sha1String(text));
        using var stream = new MemoryStream(Encoding.UTF8.GetBytes(text));
        Assert.Equal(sha1, EncryptionUtil.Sha1String(stream));
    }

    [Fact]
    public void Empty_and_null_texts_have_no_digest()
    {
        // Empty text gives null in raw form but an empty string in hex form, so callers of Md5
        // must handle null.
        Assert.Null(EncryptionUtil.Md5(""));
        // The cast picks the text overload, because a bare null would also fit the others.
        Assert.Null(EncryptionUtil.Md5((string?)null));
        Assert.Equal("", EncryptionUtil.Md5String(""));
        Assert.Equal("", EncryptionUtil.Md5String((string?)null));
        Assert.Equal("", EncryptionUtil.Sha1String(""));
        Assert.Equal("", EncryptionUtil.Sha1String((string?)null));
        // Empty bytes and streams are data like any other.
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", EncryptionUtil.Md5String(Array.Empty<byte>()));
        Assert.Equal("da39a3ee5e6b4b0d3255bfef95601890afd80709", EncryptionUtil.Sha1String(new MemoryStream()));
    }

    [Fact]
    public void Stream_digests_start_at_the_current_position()
    {
        using var stream = new MemoryStream(Encoding.ASCII.GetBytes("xyzabc")) { Position = 3 };
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", EncryptionUtil.Md5String(stream));
        // The first digest read the stream to its end, so the position is set back before the
        // second.
        stream.Position = 3;
        Assert.Equal(Convert.FromHexString("900150983cd24fb0d6963f7d28e17f72"), EncryptionUtil.Md5(stream));
    }

    [Fact]
    public void Md5File_hashes_the_file_and_releases_it()
    {
        var path = temp.Write("a.txt", "abc");
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", EncryptionUtil.Md5File(path));
        // On Windows the delete would fail if Md5File still held the file open.
        File.Delete(path);
        Assert.Throws<FileNotFoundException>(() => EncryptionUtil.Md5File(path));
    }

    [Fact]
    public void ToHexString_writes_two_lowercase_digits_per_byte()
    {
        // 0x00 and 0x0A show that leading zeros are kept, without which the text could not be read
        // back in pairs.
        Assert.Equal("00ff0aa07f", EncryptionUtil.ToHexString([0x00, 0xFF, 0x0A, 0xA0, 0x7F]));
        Assert.Equal("", EncryptionUtil.ToHexString([]));
    }

    [Fact]
    public void AesEncrypt_matches_the_standard_vector_and_closes_only_the_output()
    {
        // Reads of at most 7 bytes never line up with the 16-byte blocks, so the copy must cope
        // with partial blocks.
        var input = new ProbeStream(NistPlain) { MaxRead = 7 };
        var output = new ProbeStream();

        EncryptionUtil.AesEncrypt(input, output, NistKey, NistIv);

        var cipher = output.ToArray();
        // The plaintext fills whole blocks, so PKCS7 adds one full block of padding after the vector's blocks.
        Assert.Equal(NistCipher, cipher[..64]);
        Assert.Equal(80, cipher.Length);
        // Closing the output is part of the contract. A caller can write nothing more to that
        // stream afterwards.
        Assert.True(output.Closed);
        Assert.False(input.Closed);
    }

    [Fact]
    public void AesDecrypt_inverts_the_standard_vector_and_closes_only_the_input()
    {
        var cipher = Encrypt(NistPlain, NistKey, NistIv);
        var input = new ProbeStream(cipher);
        var output = new ProbeStream();

        EncryptionUtil.AesDecrypt(input, output, NistKey, NistIv);

        // The result has 64 bytes again, so the padding block has been removed.
        Assert.Equal(NistPlain, output.ToArray());
        Assert.True(input.Closed);
        Assert.False(output.Closed);
    }

    [Theory]
    [InlineData(16, 0)]
    [InlineData(24, 1)]
    [InlineData(32, 15)]
    [InlineData(32, 5000)]
    public void Aes_round_trips_every_key_size_and_length(int keyLength, int length)
    {
        // Fixed seeds make a failing case repeatable.
        var key = FileUtilTests.RandomBytes(keyLength, seed: keyLength);
        var iv = FileUtilTests.RandomBytes(16, seed: 99);
        var plain = FileUtilTests.RandomBytes(length, seed: length);

        var cipher = Encrypt(plain, key, iv);

        // Padding always adds 1 to 16 bytes. Lengths 0, 1 and 15 each give 16 bytes, and 5000
        // gives (312 + 1) * 16 = 5008.
        Assert.Equal((length / 16 + 1) * 16, cipher.Length);
        // An independent decryption of the same algorithm agrees.
        using var aes = Aes.Create();
        aes.Key = key;
        Assert.Equal(plain, aes.DecryptCbc(cipher, iv, PaddingMode.PKCS7));
        Assert.Equal(plain, Decrypt(cipher, key, iv));
    }

    /// <summary>
    /// AES takes keys of 16, 24 or 32 bytes and an IV of 16. The rows break one of the two lengths
    /// at a time, from both sides of a valid size.
    /// </summary>
    [Theory]
    [InlineData(15, 16)]
    [InlineData(20, 16)]
    [InlineData(0, 16)]
    [InlineData(16, 8)]
    [InlineData(16, 17)]
    public void Wrong_key_or_iv_length_fails(int keyLength, int ivLength)
    {
        var key = new byte[keyLength];
        var iv = new byte[ivLength];
        // ThrowsAny also accepts derived exceptions, so the test does not depend on which
        // cryptographic exception is raised.
        Assert.ThrowsAny<CryptographicException>(() => Encrypt([1, 2, 3], key, iv));
        Assert.ThrowsAny<CryptographicException>(() => Decrypt(new byte[16], key, iv));
    }

    [Fact]
    public void Wrong_padding_fails_when_decrypting_and_still_closes_the_input()
    {
        // Cut after the vector's four blocks: the last plaintext byte 0x10 asks for sixteen padding bytes of
        // 0x10, which that block does not hold.
        var badPadding = Encrypt(NistPlain, NistKey, NistIv)[..64];
        var input = new ProbeStream(badPadding);
        Assert.Equal(0x10, NistPlain[^1]);
        Assert.ThrowsAny<CryptographicException>(() =>
            EncryptionUtil.AesDecrypt(input, new MemoryStream(), NistKey, NistIv));
        // The input must be closed on the failure path too, or a caller relying on that would leak
        // it.
        Assert.True(input.Closed);

        // Not a whole number of blocks.
        Assert.ThrowsAny<CryptographicException>(() => Decrypt(Encrypt(NistPlain, NistKey, NistIv)[..70], NistKey, NistIv));
    }

    /// <summary>
    /// AesEncrypt closes the output, but MemoryStream.ToArray still works on a closed stream, so
    /// the result can be read afterwards.
    /// </summary>
    private static byte[] Encrypt(byte[] plain, byte[] key, byte[] iv)
    {
        var output = new MemoryStream();
        EncryptionUtil.AesEncrypt(new MemoryStream(plain), output, key, iv);
        return output.ToArray();
    }

    private static byte[] Decrypt(byte[] cipher, byte[] key, byte[] iv)
    {
        var output = new MemoryStream();
        EncryptionUtil.AesDecrypt(new MemoryStream(cipher), output, key, iv);
        return output.ToArray();
    }
}
