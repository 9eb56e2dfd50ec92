using System.Buffers.Binary;
using SharpCompress.Common;
using SharpCompress.Compressors.LZMA;

namespace Vu.Qel.Main;

/// <summary>
/// LZMA compression of files and streams in the LZMA-alone layout: 5 coder property bytes, the uncompressed
/// length as a little-endian 64-bit integer, then the LZMA stream.
/// </summary>
public static class CompressUtil
{
    /// <summary>The dictionary size every compression uses (256 KiB).</summary>
    internal const int DictionarySize = 0x40000;

    private const int PropertiesSize = 5;
    private const int HeaderSize = PropertiesSize + 8;

    // Literal-context, literal-position and position bits as one byte: (pb * 5 + lp) * 9 + lc.
    private const int MaxPropertiesByte = (4 * 5 + 4) * 9 + 8;

    // The length other LZMA-alone encoders write when they did not know it: decode up to the end marker.
    private const long UnknownLength = -1;

    /// <summary>
    /// Writes the header (coder properties and the length of the input from its current position to its end)
    /// and then the LZMA stream of that input. The input must know its length; neither stream is closed.
    /// </summary>
    public static void Compress(Stream inputStream, Stream outputStream)
    {
        ArgumentNullException.ThrowIfNull(inputStream);
        ArgumentNullException.ThrowIfNull(outputStream);
        // The length of what is actually compressed, so an input not at its start still decompresses.
        var length = Math.Max(0, inputStream.Length - inputStream.Position);

        using var encoder = LzmaStream.Create(new LzmaEncoderProperties(false, DictionarySize), false, outputStream);
        Span<byte> header = stackalloc byte[HeaderSize];
        encoder.Properties.AsSpan(0, PropertiesSize).CopyTo(header);
        BinaryPrimitives.WriteInt64LittleEndian(header[PropertiesSize..], length);
        // The encoder writes nothing before its first block, so the header goes out first.
        outputStream.Write(header);
        FileUtil.TransferStream(inputStream, encoder);
    }

    /// <summary>
    /// Reads the header and decodes the LZMA stream that follows into the output: exactly the length the header
    /// gives, or up to the end marker when the length is -1. Damaged or short data fails with
    /// <see cref="InvalidDataException"/>. Neither stream is closed.
    /// </summary>
    public static void Decompress(Stream inputStream, Stream outputStream)
    {
        ArgumentNullException.ThrowIfNull(inputStream);
        ArgumentNullException.ThrowIfNull(outputStream);

        Span<byte> header = stackalloc byte[HeaderSize];
        if (inputStream.ReadAtLeast(header, HeaderSize, throwOnEndOfStream: false) < HeaderSize)
            throw new InvalidDataException("The LZMA data is shorter than its 13-byte header.");
        var properties = header[..PropertiesSize].ToArray();
        var length = BinaryPrimitives.ReadInt64LittleEndian(header[PropertiesSize..]);
        if (properties[0] > MaxPropertiesByte)
            throw new InvalidDataException($"The LZMA properties byte {properties[0]} is out of range (at most {MaxPropertiesByte}).");
        if (length < UnknownLength)
            throw new InvalidDataException($"The LZMA header gives a negative length ({length}).");

        // Nothing to decode; the coder's end data after the header is not needed.
        if (length == 0) return;

        var input = new EndWatchingReadStream(inputStream);
        var output = new CountingWriteStream(outputStream);
        try
        {
            using var decoder = new Decoder();
            decoder.SetDecoderProperties(properties);
            decoder.Code(input, output, -1, length, null);
        }
        catch (SharpCompressException e)
        {
            throw new InvalidDataException("The LZMA data is damaged: " + e.Message, e);
        }

        // A complete stream never makes the coder read past its end, and the coder stops quietly at an end
        // marker: either way a stream that ends before its declared length is damaged.
        if (input.ReadPastEnd)
            throw new InvalidDataException("The LZMA stream is cut off before its end.");
        if (length != UnknownLength && output.Count != length)
            throw new InvalidDataException($"The LZMA stream ended after {output.Count} of {length} bytes.");
    }

    /// <summary>Compresses a file into another, creating the output's folder when missing.</summary>
    public static void CompressFile(string inputFile, string outputFile)
    {
        using var input = File.OpenRead(inputFile);
        WriteFileWhole(outputFile, output => Compress(input, output));
    }

    /// <summary>Decompresses a file into another, creating the output's folder when missing.</summary>
    public static void DecompressFile(string inputFilePath, string outputFilePath)
    {
        using var input = File.OpenRead(inputFilePath);
        WriteFileWhole(outputFilePath, output => Decompress(input, output));
    }

    // The output is written beside its target and moved over it only when complete, so damaged input
    // fails without truncating a file that was already there.
    private static void WriteFileWhole(string path, Action<Stream> write)
    {
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

        var partial = fullPath + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            using (var output = OpenOutput(partial)) write(output);
            File.Move(partial, fullPath, overwrite: true);
        }
        finally
        {
            if (File.Exists(partial)) File.Delete(partial);
        }
    }

    private static FileStream OpenOutput(string fullPath) =>
        new(fullPath, FileMode.Create, FileAccess.Write, FileShare.None);
}
