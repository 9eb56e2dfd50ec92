/*
 * Runs FileLogger against real files in a temporary folder and compares the lines or bytes that
 * end up on disk. A test opens one or two loggers on a path, writes through them and reads the
 * file back, usually after Close but once while the logger still holds it. xUnit builds a new
 * instance of the class for each test, so each gets its own TempFolder, disposed of when the test
 * ends.
 */
using System.Text;

namespace Vu.Qel.Main.Tests;

public sealed class FileLoggerTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Splits the text at line breaks, so a file whose last line is terminated yields a final empty
    /// string. The expected arrays end in "" for that reason, which also proves the last terminator
    /// was written.
    /// </summary>
    private static string[] ReadLines(string path)
    {
        // The logger keeps the file open, shared for reading and writing.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split(Environment.NewLine);
    }

    [Fact]
    public void Every_operation_writes_one_undecorated_line_and_format_forms_fill_their_arguments()
    {
        var path = folder["game.log"];
        var logger = new FileLogger(path);
        try
        {
            // The single-text form must not format: {0} has no argument here and has to reach the
            // file literally, while the call with an argument further down turns the same text
            // into "trace 1".
            logger.Trace("trace {0}");
            logger.Warning("warning");
            logger.Info("info");
            logger.Debug("debug");
            logger.Error("error");
            logger.Trace("trace {0}", 1);
            logger.Warning("warning {0}", 2);
            logger.Info("info {0}", 3);
            logger.Debug("debug {0}", 4);
            logger.Error("error {0}", 5);
            logger.Fatal("fatal {0} {1}", 6, "x");

            // Each line is flushed at once: it is in the file while the logger is still open.
            Assert.Equal(
                ["trace {0}", "warning", "info", "debug", "error", "trace 1", "warning 2", "info 3", "debug 4", "error 5", "fatal 6 x", ""],
                ReadLines(path));
        }
        finally
        {
            // Closing must come before ReadAllBytes below, which does not share the file for
            // writing, and must happen on a failed assertion too, so that the folder is not
            // disposed of around an open file.
            logger.Close();
        }
        Assert.False(File.ReadAllBytes(path).AsSpan().StartsWith(Encoding.UTF8.Preamble), "no byte-order mark");
    }

    [Fact]
    public void An_existing_log_is_kept_and_appended_to()
    {
        var path = folder["old.log"];
        // The old text is longer than the new line, so truncating the file and writing over its
        // start would both show in the comparison.
        File.WriteAllText(path, "first run, a long line" + Environment.NewLine + "second line" + Environment.NewLine);

        var logger = new FileLogger(path);
        logger.Info("new");
        logger.Close();

        Assert.Equal(["first run, a long line", "second line", "new", ""], ReadLines(path));
    }

    [Fact]
    public void A_second_logger_on_the_same_open_file_appends_after_the_first()
    {
        var path = folder["shared.log"];
        var first = new FileLogger(path);
        first.Info("one");
        var second = new FileLogger(path);
        second.Info("two");
        first.Close();
        second.Close();

        Assert.Equal(["one", "two", ""], ReadLines(path));
    }

    [Fact]
    public void Two_loggers_writing_in_turn_to_one_file_lose_no_line()
    {
        var path = folder["turns.log"];
        var first = new FileLogger(path);
        var second = new FileLogger(path);
        first.Info("one");
        second.Info("two");
        // By now the second logger has written behind the first one's last line. A logger that
        // trusted its own remembered offset would put "three" over "two", so each write has to
        // land at the current end of the file.
        first.Info("three");
        second.Warning("four");
        first.Close();
        second.Close();

        Assert.Equal(["one", "two", "three", "four", ""], ReadLines(path));
    }

    [Fact]
    public void A_path_that_cannot_be_opened_fails_with_the_file_systems_error()
    {
        // The constructor itself opens the file, so the error comes from there and not from the
        // first write. It does not create the missing parent folder.
        Assert.Throws<DirectoryNotFoundException>(() => new FileLogger(folder["missing/x.log"]));
        Assert.Throws<UnauthorizedAccessException>(() => new FileLogger(folder.Path));
    }

    [Fact]
    public void A_bad_format_fails_and_writes_nothing()
    {
        var path = folder["bad.log"];
        var logger = new FileLogger(path);
        Assert.Throws<FormatException>(() => logger.Info("{1}", 1));
        logger.Close();
        // The constructor has created the file, and one argument only satisfies index 0, so "{1}"
        // fails before any part of a line is written.
        Assert.Equal(0, new FileInfo(path).Length);
    }
}
