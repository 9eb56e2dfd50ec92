/*
 * Exercises the static FileUtil helpers on real files and streams: building file URLs, creating,
 * clearing, deleting, moving and copying, and reading streams to their end. The file tests lay out
 * small trees below a TempFolder, call one helper, then check both its result and what is left on
 * disk, with Snapshot turning a tree into comparable strings. The stream tests use sources that
 * return fewer bytes than asked for, so a helper that takes one Read call for the whole content
 * fails.
 */
namespace Vu.Qel.Main.Tests;

public sealed class FileUtilTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData("file:///data/a.txt", "file:///data/a.txt")]
    [InlineData("FILE://x/y", "FILE://x/y")]
    [InlineData("File:///C:/a", "File:///C:/a")]
    [InlineData("/data/a.txt", "file:///data/a.txt")]
    [InlineData("C:/games/a.txt", "file:///C:/games/a.txt")]
    [InlineData("relative/a.txt", "file:///relative/a.txt")]
    [InlineData("file:/one-slash", "file:///file:/one-slash")]
    [InlineData("", "file:///")]
    public void GetFileUrl_prefixes_only_what_is_not_a_file_url(string path, string expected) =>
        Assert.Equal(expected, FileUtil.GetFileUrl(path));

    [Fact]
    public void GetFileUrl_ignores_the_current_culture()
    {
        var saved = Thread.CurrentThread.CurrentCulture;
        try
        {
            // Turkish casing maps "I" to a dotless "ı": an ordinal comparison still matches "FILE://".
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("tr-TR");
            Assert.Equal("FILE://a", FileUtil.GetFileUrl("FILE://a"));
            // The dotless letter is not an ordinal match for "I", so this text is a plain path and
            // gets the prefix.
            Assert.Equal("file:///fıle://a", FileUtil.GetFileUrl("fıle://a"));
        }
        finally
        {
            // Restored even when an assertion fails, so the Turkish culture cannot leak into
            // whatever this thread runs next.
            Thread.CurrentThread.CurrentCulture = saved;
        }
    }

    [Fact]
    public void CheckAndCreateFolder_reports_whether_it_existed()
    {
        var folder = temp["a/b/c"];
        // The result describes the state before the call: false the first time, when a, a/b and
        // a/b/c are all created, and true the second time, when nothing is left to do.
        Assert.False(FileUtil.CheckAndCreateFolder(folder));
        Assert.True(Directory.Exists(folder));
        Assert.True(FileUtil.CheckAndCreateFolder(folder));
    }

    [Fact]
    public void DeleteFile_reports_whether_there_was_a_file()
    {
        var file = temp.Write("f.txt", "x");
        Assert.True(FileUtil.DeleteFile(file));
        Assert.False(File.Exists(file));
        Assert.False(FileUtil.DeleteFile(file));
        // A folder at the given path is not a file, so the call reports false and leaves the
        // folder in place.
        Directory.CreateDirectory(temp["folder"]);
        Assert.False(FileUtil.DeleteFile(temp["folder"]));
        Assert.True(Directory.Exists(temp["folder"]));
    }

    [Fact]
    public void ClearFolder_empties_the_folder_read_only_files_included_and_keeps_it()
    {
        var folder = temp["clear"];
        var readOnly = temp.Write("clear/ro.txt", "r");
        // Windows refuses to delete a read-only file, so clearing has to cope with the attribute
        // and not stop halfway through the folder.
        File.SetAttributes(readOnly, FileAttributes.ReadOnly);
        temp.Write("clear/plain.txt", "p");
        temp.Write("clear/sub/deep/x.txt", "x");

        FileUtil.ClearFolder(folder);

        Assert.True(Directory.Exists(folder));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
    }

    [Fact]
    public void ClearFolder_creates_a_missing_folder()
    {
        FileUtil.ClearFolder(temp["new/one"]);
        Assert.True(Directory.Exists(temp["new/one"]));
    }

    /// <summary>
    /// The result says whether a folder was deleted, so a missing one gives false. A folder holding
    /// nothing but an empty subfolder does not count as empty and survives a call that is not
    /// recursive.
    /// </summary>
    [Theory]
    [InlineData("missing", false, false, false)]
    [InlineData("empty", false, true, false)]
    [InlineData("empty", true, true, false)]
    [InlineData("full", false, false, true)]
    [InlineData("full", true, true, false)]
    [InlineData("onlySubfolder", false, false, true)]
    public void DeleteFolder_deletes_empty_folders_or_any_when_recursive(
        string name, bool recursive, bool expected, bool existsAfter)
    {
        // The same three folders are built in each case and name picks one of them; "missing" is
        // never created.
        Directory.CreateDirectory(temp["empty"]);
        temp.Write("full/a.txt", "a");
        temp.Write("full/sub/b.txt", "b");
        Directory.CreateDirectory(temp["onlySubfolder/sub"]);

        Assert.Equal(expected, FileUtil.DeleteFolder(temp[name], recursive));
        Assert.Equal(existsAfter, Directory.Exists(temp[name]));
    }

    [Theory]
    [InlineData(false, false, false, true, "old")] // destination exists, no overwrite: nothing changes
    [InlineData(false, true, true, false, "new")]  // destination exists, overwrite: replaced
    [InlineData(true, false, true, false, "new")]  // no destination: moved
    public void MoveFile_moves_unless_the_destination_is_kept(
        bool noDestination, bool force, bool expected, bool sourceAfter, string destAfter)
    {
        // Source and destination hold different texts, so the content found at the destination
        // afterwards tells which of the two files survived.
        var source = temp.Write("src.txt", "new");
        var dest = temp["dst.txt"];
        if (!noDestination) File.WriteAllText(dest, "old");

        Assert.Equal(expected, FileUtil.MoveFile(source, dest, force));
        Assert.Equal(sourceAfter, File.Exists(source));
        Assert.Equal(destAfter, File.ReadAllText(dest));
    }

    [Fact]
    public void MoveFile_without_source_returns_false_and_keeps_the_destination()
    {
        var dest = temp.Write("dst.txt", "old");
        // Overwriting is allowed here on purpose: if the destination were removed before the
        // source was checked, the old file would be lost with nothing to replace it.
        Assert.False(FileUtil.MoveFile(temp["none.txt"], dest, forceOverwrite: true));
        Assert.Equal("old", File.ReadAllText(dest));
    }

    [Fact]
    public void CopyFile_replaces_the_destination_and_needs_a_source()
    {
        var source = temp.Write("src.txt", "new");
        var dest = temp.Write("dst.txt", "old");
        Assert.True(FileUtil.CopyFile(source, dest));
        Assert.Equal("new", File.ReadAllText(dest));
        Assert.True(File.Exists(source));
        // A failed copy must not leave an empty destination behind, hence the check that other.txt
        // does not exist.
        Assert.False(FileUtil.CopyFile(temp["none.txt"], temp["other.txt"]));
        Assert.False(File.Exists(temp["other.txt"]));
    }

    /// <summary>
    /// a.txt is missing from the destination and is copied in all four cases. keep.txt exists on
    /// both sides and changes only with overwrite, and the files below sub arrive only with
    /// copySubDirs, at both depths.
    /// </summary>
    [Theory]
    [InlineData(false, false, new[] { "a.txt=src-a", "keep.txt=dst" })]
    [InlineData(false, true, new[] { "a.txt=src-a", "keep.txt=src-keep" })]
    [InlineData(true, false, new[] { "a.txt=src-a", "keep.txt=dst", "sub/b.txt=src-b", "sub/deep/c.txt=src-c" })]
    [InlineData(true, true, new[] { "a.txt=src-a", "keep.txt=src-keep", "sub/b.txt=src-b", "sub/deep/c.txt=src-c" })]
    public void CopyDirectory_copies_levels_and_overwrites_as_asked(bool copySubDirs, bool overwrite, string[] expected)
    {
        temp.Write("src/a.txt", "src-a");
        temp.Write("src/keep.txt", "src-keep");
        temp.Write("src/sub/b.txt", "src-b");
        temp.Write("src/sub/deep/c.txt", "src-c");
        temp.Write("dst/keep.txt", "dst");

        FileUtil.CopyDirectory(temp["src"], temp["dst"], copySubDirs, overwrite);

        Assert.Equal(expected, Snapshot(temp["dst"]));
    }

    [Fact]
    public void CopyDirectory_of_a_missing_source_does_nothing()
    {
        FileUtil.CopyDirectory(temp["none"], temp["dst"], true, true);
        Assert.False(Directory.Exists(temp["dst"]));
    }

    [Fact]
    public void CopyDirectory_into_its_own_subfolder_ends()
    {
        // The target lies inside the source. A copy that listed the subfolders after creating the
        // target would find "copy" among them and descend into copy/copy and so on; the expected
        // result holds a single level.
        temp.Write("src/a.txt", "a");
        FileUtil.CopyDirectory(temp["src"], temp["src/copy"], copySubDirs: true, overwrite: false);
        Assert.Equal(["a.txt=a", "copy/a.txt=a"], Snapshot(temp["src"]));
    }

    [Fact]
    public void WriteStreamToFile_writes_from_the_position_truncates_and_leaves_the_stream_open()
    {
        // The file starts with 100 bytes and only four are to be written, so a missing truncation
        // would leave old bytes behind them. Starting at position 1 skips the byte 1, and a
        // MaxRead of 2 is less than the four bytes that remain.
        var path = temp.Write("out.bin", new string('x', 100));
        using var stream = new ProbeStream([1, 2, 3, 4, 5]) { MaxRead = 2 };
        stream.Position = 1;

        FileUtil.WriteStreamToFile(path, stream);

        Assert.Equal([2, 3, 4, 5], File.ReadAllBytes(path));
        Assert.False(stream.Closed);
        File.Delete(path); // the file was closed
    }

    [Fact]
    public void TransferStream_copies_everything_from_the_position_across_chunks()
    {
        var bytes = RandomBytes(5000, seed: 3);
        using var input = new ProbeStream(bytes) { MaxRead = 700 };
        // The copy must start here and not rewind: 4990 of the 5000 bytes are expected, far more
        // than one read of 700 can deliver.
        input.Position = 10;
        using var output = new MemoryStream();

        FileUtil.TransferStream(input, output);

        Assert.Equal(bytes[10..], output.ToArray());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 3000)]
    [InlineData(1234, 3000)]
    [InlineData(3000, 3000)]
    [InlineData(3001, 3000)]
    public void StreamToByteArray_returns_the_rest_of_the_stream_even_from_short_reads(int position, int length)
    {
        var bytes = RandomBytes(length, seed: 5);
        using var stream = new ProbeStream(bytes) { MaxRead = 100 };
        stream.Position = position;
        // Position 3001 lies past the end of 3000 bytes and must give an empty array. Math.Min
        // clamps the expected slice to its end, since a range starting at 3001 would throw in the
        // test itself.
        Assert.Equal(bytes[Math.Min(position, length)..], FileUtil.StreamToByteArray(stream));
    }

    [Fact]
    public void StreamToByteArray_reads_a_stream_that_cannot_seek()
    {
        var bytes = RandomBytes(4000, seed: 9);
        // Length and Position throw on this stream, so the result cannot be sized from them. The
        // 4000 bytes arrive in 14 reads, 13 of 300 bytes and one of 100, before a read returns
        // zero.
        Assert.Equal(bytes, FileUtil.StreamToByteArray(new NonSeekable(bytes)));
    }

    /// <summary>
    /// A fixed seed gives the same bytes on each run, so a failure can be repeated.
    /// </summary>
    internal static byte[] RandomBytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Gives one "relative/path=content" string per file, with forward slashes on each platform and
    /// in ordinal order, so the arrays compare the same whatever order the file system lists them
    /// in. Empty folders do not appear.
    /// </summary>
    private static string[] Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/') + "=" + File.ReadAllText(f))
            .Order(StringComparer.Ordinal)
            .ToArray();

    /// <summary>
    /// A forward-only source: it can only be read, and asking for its length or position throws, as
    /// with a network stream.
    /// </summary>
    private sealed class NonSeekable(byte[] bytes) : Stream
    {
        private readonly MemoryStream inner = new(bytes);
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        /// <summary>
        /// Hands out at most 300 bytes per call however many are asked for, which the Stream
        /// contract allows.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, Math.Min(count, 300));
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
