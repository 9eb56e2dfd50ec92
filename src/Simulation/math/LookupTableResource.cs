using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Vu;

/// <summary>
/// Loads the quarter-turn tables embedded in this assembly. The tables are shipped as data, never computed on the
/// device: a math library one ulp off would change entries. Each resource holds <see cref="FP.LUT_SIZE"/>
/// little-endian 64-bit raws; tools/LutGen writes them.
/// </summary>
internal static class LookupTableResource
{
    private const string ResourcePrefix = "Vu.Math.Tables.";

    internal static long[] Load(string name)
    {
        var assembly = typeof(LookupTableResource).Assembly;
        string resource = ResourcePrefix + name + ".bin";
        using Stream stream = assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"Table resource \"{resource}\" is missing from {assembly.GetName().Name}.");

        var table = new long[FP.LUT_SIZE];
        Span<byte> bytes = MemoryMarshal.AsBytes(table.AsSpan());
        if (stream.Length != bytes.Length)
            throw new InvalidDataException($"Table resource \"{resource}\" holds {stream.Length} bytes, expected {bytes.Length}.");
        stream.ReadExactly(bytes);
        if (!BitConverter.IsLittleEndian)
            BinaryPrimitives.ReverseEndianness(table, table);
        return table;
    }
}
