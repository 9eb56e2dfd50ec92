/*
 * Checks LZMA compression of streams and files against its own decompressor and against Python's
 * decoder and encoder, so an error shared by both directions would still show. Sample builds
 * repeatable input, CompressBytes and DecompressBytes run the stream methods in memory, and With
 * and WithLength damage a packed copy. The tests rely on the 13-byte header: five property bytes,
 * then the length as eight bytes from offset 5. File tests work in a temporary folder that is
 * disposed after each test.
 */
namespace Vu.Qel.Main.Tests;

public sealed class CompressUtilTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so file names can be reused
    /// without clashing.
    /// </summary>
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The length also seeds the generator in Sample, so each row gives the same bytes on every
    /// run.
    /// </summary>
    public static TheoryData<string, int> Inputs => new()
    {
        { "empty", 0 },
        { "one byte", 1 },
        { "random", 10_000 },
        { "text", 50_000 },
        // Longer than the 256 KiB dictionary, with repeats further back than it reaches.
        { "beyond the dictionary", 700_000 },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Compressed_stream_round_trips_and_Python_decodes_it(string kind, int length)
    {
        var data = Sample(kind, length);
        var packed = CompressBytes(data);

        Assert.Equal(data, DecompressBytes(packed));

        // Decoding our output with another implementation proves the format, which a round trip
        // alone cannot.
        File.WriteAllBytes(temp["ours.lzma"], packed);
        Assert.Equal(data, PythonLzma.Decode(temp["ours.lzma"], temp["ours.out"]));
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Python_files_with_unknown_length_decode(string kind, int length)
    {
        var data = Sample(kind, length);
        File.WriteAllBytes(temp["plain"], data);
        var packed = PythonLzma.Encode(temp["plain"], temp["py.lzma"]);
        Assert.Equal(-1L, BitConverter.ToInt64(packed, 5)); // the end-marker form

        CompressUtil.DecompressFile(temp["py.lzma"], temp["py.out"]);

        Assert.Equal(data, File.ReadAllBytes(temp["py.out"]));
    }

    [Fact]
    public void Header_holds_the_coder_defaults_the_dictionary_and_the_length()
    {
        var packed = CompressBytes(Sample("text", 3000));

        // 0x5D = (pb 2 * 5 + lp 0) * 9 + lc 3; 0x00040000 little-endian = 256 KiB.
        Assert.Equal(new byte[] { 0x5D, 0x00, 0x00, 0x04, 0x00 }, packed[..5]);
        // The length field starts right after the five property bytes checked above.
        Assert.Equal(3000L, BitConverter.ToInt64(packed, 5));
    }

    [Fact]
    public void Empty_file_gives_a_header_with_length_zero_and_decompresses_to_an_empty_file()
    {
        File.WriteAllBytes(temp["empty"], []);
        // The folders out and nested do not exist yet, so CompressFile has to create them.
        CompressUtil.CompressFile(temp["empty"], temp["out/nested/empty.lzma"]);

        var packed = File.ReadAllBytes(temp["out/nested/empty.lzma"]);
        Assert.True(packed.Length > 13, "the coder's end data follows the header");
        Assert.Equal(new byte[] { 0x5D, 0, 0, 4, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, packed[..13]);

        // Old text is put in the target first, because an empty result written without truncating
        // would leave it there.
        File.WriteAllText(temp["restored"], "stale content");
        CompressUtil.DecompressFile(temp["out/nested/empty.lzma"], temp["restored"]);
        Assert.Empty(File.ReadAllBytes(temp["restored"]));
    }

    [Fact]
    public void Input_not_at_its_start_stores_the_length_it_compresses()
    {
        var data = Sample("text", 5000);
        // 5000 - 1200 = 3800 bytes remain, and the header must state that number rather than the
        // length of the whole stream.
        using var input = new MemoryStream(data) { Position = 1200 };
        using var output = new MemoryStream();

        CompressUtil.Compress(input, output);

        var packed = output.ToArray();
        Assert.Equal(3800L, BitConverter.ToInt64(packed, 5));
        Assert.Equal(data[1200..], DecompressBytes(packed));
    }

    [Fact]
    public void Streams_stay_open_and_decoding_starts_at_the_position()
    {
        var data = Sample("random", 2000);
        var input = new ProbeStream(data);
        var packed = new ProbeStream();
        CompressUtil.Compress(input, packed);
        // The caller keeps ownership of both streams, so Compress may flush but must not close
        // them.
        Assert.False(input.Closed);
        Assert.False(packed.Closed);

        // The file sits after other content, and is read through short reads.
        using var framed = new ProbeStream([.. new byte[] { 7, 7, 7 }, .. packed.ToArray()]) { MaxRead = 50, Position = 3 };
        // The framed input starts at offset 3, after three foreign bytes, and gives at most 50
        // bytes per read. The decoder must therefore neither rewind nor take a short read for the
        // end of the data.
        var restored = new ProbeStream();
        CompressUtil.Decompress(framed, restored);
        Assert.Equal(data, restored.ToArray());
        Assert.False(framed.Closed);
        Assert.False(restored.Closed);
    }

    public static TheoryData<string> DamagedCases => new()
    {
        "stream cut in half",
        "stream cut to nothing",
        "header cut short",
        "properties byte 225",
        "properties byte 255",
        "declared length longer than the data",
        "negative length below -1",
    };

    [Theory]
    [MemberData(nameof(DamagedCases))]
    public void Damaged_data_fails_with_a_clear_error(string damage)
    {
        var packed = CompressBytes(Sample("text", 40_000));
        // The first cut keeps the 13-byte header and half of the coded data, the second keeps the
        // header alone, and nine bytes end inside the length field. Valid property bytes go up to
        // (4 * 5 + 4) * 9 + 8 = 224, so 225 is the first bad value. A length of 101 asks for one
        // byte more than the 100 that were packed, and -2 is refused because only -1 means an
        // unknown length.
        byte[] bad = damage switch
        {
            "stream cut in half" => packed[..(13 + (packed.Length - 13) / 2)],
            "stream cut to nothing" => packed[..13],
            "header cut short" => packed[..9],
            "properties byte 225" => With(packed, 0, 225),
            "properties byte 255" => With(packed, 0, 255),
            "declared length longer than the data" => WithLength(CompressBytes(Sample("text", 100)), 101),
            "negative length below -1" => WithLength(packed, -2),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };

        // The exception type must match exactly, so an index or end-of-stream error leaking out of
        // the decoder fails the test.
        Assert.Throws<InvalidDataException>(() => DecompressBytes(bad));
    }

    [Fact]
    public void Python_stream_that_ends_early_fails()
    {
        File.WriteAllBytes(temp["plain"], Sample("text", 1000));
        var packed = PythonLzma.Encode(temp["plain"], temp["py.lzma"]);
        // The end marker comes before the declared length; then a stream missing its last bytes.
        Assert.Throws<InvalidDataException>(() => DecompressBytes(WithLength(packed, 1001)));
        // Dropping three bytes cuts the end of the stream. With the length unknown, only the end
        // marker can show that the data is complete, so its loss must be an error.
        Assert.Throws<InvalidDataException>(() => DecompressBytes(packed[..^3]));
    }

    [Fact]
    public void Failed_decompression_keeps_an_existing_output_file()
    {
        var packed = CompressBytes(Sample("text", 40_000));
        // Half of the packed file still has a whole header, so decompression gets under way before
        // it fails.
        File.WriteAllBytes(temp["bad.lzma"], packed[..(packed.Length / 2)]);
        File.WriteAllText(temp["target"], "keep me");

        Assert.Throws<InvalidDataException>(() => CompressUtil.DecompressFile(temp["bad.lzma"], temp["target"]));

        Assert.Equal("keep me", File.ReadAllText(temp["target"]));
        // The full folder listing also proves that no partial or temporary file is left beside the
        // target.
        Assert.Equal(new[] { "bad.lzma", "target" }, Directory.GetFiles(temp.Path).Select(f => Path.GetFileName(f)).Order().ToArray());
    }

    [Fact]
    public void Compressing_a_missing_file_fails_and_creates_no_output()
    {
        Assert.Throws<FileNotFoundException>(() => CompressUtil.CompressFile(temp["none"], temp["out/x.lzma"]));
        // The input must be found missing before an output file is created.
        Assert.False(File.Exists(temp["out/x.lzma"]));
    }

    [Fact]
    public void File_round_trip_creates_folders_and_replaces_the_output()
    {
        var data = Sample("text", 20_000);
        File.WriteAllBytes(temp["in.bin"], data);
        // The old output is far longer than the new packed data, so writing over it without
        // truncating would leave a tail of z characters.
        temp.Write("a/b/out.lzma", new string('z', 100_000));

        CompressUtil.CompressFile(temp["in.bin"], temp["a/b/out.lzma"]);
        CompressUtil.DecompressFile(temp["a/b/out.lzma"], temp["c/restored.bin"]);

        Assert.Equal(data, File.ReadAllBytes(temp["c/restored.bin"]));
        Assert.Equal(data, PythonLzma.Decode(temp["a/b/out.lzma"], temp["py.out"]));
    }

    private static byte[] CompressBytes(byte[] data)
    {
        using var input = new MemoryStream(data);
        using var output = new MemoryStream();
        CompressUtil.Compress(input, output);
        return output.ToArray();
    }

    private static byte[] DecompressBytes(byte[] packed)
    {
        using var input = new MemoryStream(packed);
        using var output = new MemoryStream();
        CompressUtil.Decompress(input, output);
        return output.ToArray();
    }

    /// <summary>
    /// The change goes into a clone, so the caller's packed array can be used again.
    /// </summary>
    private static byte[] With(byte[] bytes, int index, byte value)
    {
        var copy = (byte[])bytes.Clone();
        copy[index] = value;
        return copy;
    }

    private static byte[] WithLength(byte[] packed, long length)
    {
        var copy = (byte[])packed.Clone();
        // Overwrites only the eight length bytes at offsets 5 to 12. The coded data stays as it
        // was, so header and content disagree.
        BitConverter.TryWriteBytes(copy.AsSpan(5, 8), length);
        return copy;
    }

    private static byte[] Sample(string kind, int length)
    {
        // Random bytes hardly compress, which exercises the coder's literal path. The seed is the
        // length, as in the generator below.
        if (kind is "random" or "one byte") return FileUtilTests.RandomBytes(length, seed: length);

        // Compressible: words from a small vocabulary, plus blocks repeated from far back.
        var random = new Random(length);
        var words = new[] { "quest ", "velmora ", "gate ", "rune ", "ember ", "tide ", "\n" };
        var bytes = new byte[length];
        var i = 0;
        while (i < length)
        {
            // Past 300,000 bytes, about one step in four copies an earlier block instead of a
            // word. Shorter samples never get here.
            if (i > 300_000 && random.Next(4) == 0)
            {
                // The source starts below i - 300,000, so the distance is always more than the
                // dictionary's 262,144 bytes. With i = 400,000, from lies between 0 and 99,999.
                var from = random.Next(i - 300_000);
                // The run is clipped to the space left, and at no more than 2000 bytes it cannot
                // overlap its source.
                var run = Math.Min(length - i, 2000);
                Array.Copy(bytes, from, bytes, i, run);
                i += run;
                continue;
            }
            foreach (var c in words[random.Next(words.Length)])
            {
                // The last word may be cut off so that the array is filled to exactly the
                // requested length.
                if (i == length) break;
                bytes[i++] = (byte)c;
            }
        }
        return bytes;
    }
}
