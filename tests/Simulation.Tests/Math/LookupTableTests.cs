/*
 * Pins the sine, tangent and arc cosine tables of FixMath in three ways. The hash covers every
 * entry but cannot say which one moved; the listed first and last values and the check of
 * neighbours give failures that point to a place. Tests name a table by string, which Table
 * resolves, because attribute arguments must be constants.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Vu.Tests.Math;

public class LookupTableTests
{
    // SHA-256 of each table's little-endian bytes, computed outside this project from the table rule.
    // The tables are written by `dotnet run --project tools/LutGen -c Release` (run from the repository root),
    // which prints the same hashes.
    [Theory]
    [InlineData("SinLut", "c961c966d351773f613616cbb593e8b4c55de47d1d39b6c9d8cc3f6d4a0b58a3")]
    [InlineData("TanLut", "335db3ae988eb72adf47fd97ca02052af3cb407cfff3d3954f6d10ab94850eda")]
    [InlineData("AcosLut", "41fa1372707f9845367f6721d42ac58b1c7daa1182cefabdd064b895bc10d7c0")]
    public void Tables_match_their_pinned_hash(string name, string sha256)
    {
        long[] table = Table(name);
        Assert.Equal(FP.LUT_SIZE, table.Length);
        var bytes = new byte[table.Length * sizeof(long)];
        // The byte order is fixed so that the hash is the same on any machine.
        for (int k = 0; k < table.Length; k++)
            BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(k * sizeof(long)), table[k]);
        Assert.Equal(sha256, Convert.ToHexStringLower(SHA256.HashData(bytes)));
    }

    [Theory]
    [InlineData("SinLut", new long[] { 0, 32768, 65536, 98304 }, new long[] { 4294967295, 4294967295, 4294967296 })]
    [InlineData("TanLut", new long[] { 0, 32768, 65536, 98304 }, new long[] { 281473040628293, 562946081303480, long.MaxValue })]
    [InlineData("AcosLut", new long[] { 6746518852, 6746497991, 6746477130 }, new long[] { 18932547, 13346198, 0 })]
    public void Tables_begin_and_end_with_the_listed_entries(string name, long[] first, long[] last)
    {
        long[] table = Table(name);
        Assert.Equal(first, table[..first.Length]);
        Assert.Equal(last, table[^last.Length..]);
    }

    [Fact]
    public void Tables_have_their_shape()
    {
        for (int k = 1; k < FP.LUT_SIZE; k++)
        {
            // Neighbours may be equal in the sine and arc cosine tables, as the sine's 4294967295
            // twice near its end shows, but the tangent has to rise at each step.
            Assert.True(FixMath.SinLut[k] >= FixMath.SinLut[k - 1], $"sine falls at {k}");
            Assert.True(FixMath.TanLut[k] > FixMath.TanLut[k - 1], $"tangent does not rise at {k}");
            Assert.True(FixMath.AcosLut[k] <= FixMath.AcosLut[k - 1], $"arc cosine rises at {k}");
        }
    }

    /// <summary>
    /// An unknown name throws, so a mistyped case fails instead of testing nothing.
    /// </summary>
    private static long[] Table(string name) => name switch
    {
        "SinLut" => FixMath.SinLut,
        "TanLut" => FixMath.TanLut,
        "AcosLut" => FixMath.AcosLut,
        _ => throw new ArgumentException(name),
    };
}
