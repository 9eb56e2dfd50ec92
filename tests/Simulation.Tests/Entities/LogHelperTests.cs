/*
 * Checks the text, level filter and repeat filter of LogHelper by capturing what reaches the
 * engine console. LogHelper is static, so the constructor shuts the framework down, fixes the time
 * and starts the capture before each test, and Dispose ends the capture and shuts down again. The
 * fixed time lets Line build the exact text that an entry must have.
 */
using System.Globalization;
using Engine;

namespace Vu.Tests.Entities;

[Collection(StaticStateCollection.Name)]
public sealed class LogHelperTests : IDisposable
{
    private static readonly DateTime FixedTime = new(2026, 5, 4, 3, 2, 1);
    private readonly LogCapture console;

    public LogHelperTests()
    {
        Framework.Shutdown();
        LogConsole.Quiet = true;
        LogHelper.Now = () => FixedTime;
        console = LogConsole.Capture();
    }

    public void Dispose()
    {
        console.Dispose();
        LogConsole.Quiet = false;
        Framework.Shutdown();
    }

    /// <summary>
    /// The time is written in the culture current at the call, so the expected text must be built
    /// under the same culture as the logged line.
    /// </summary>
    private static string Line(string level, string message) =>
        $"{level}:{FixedTime.ToString(CultureInfo.CurrentCulture)}:{message}";

    /// <summary>
    /// The letters all differ, so the filter for repeated lines drops none of them and only the
    /// level decides what is missing.
    /// </summary>
    private static void WriteAll()
    {
        LogHelper.Fatal("f");
        LogHelper.Error("e");
        LogHelper.Warning("w");
        LogHelper.Info("i");
        LogHelper.Debug("d");
        LogHelper.Assert("a");
    }

    [Theory]
    [InlineData(LogHelper.ELogLevel.Max, "f e w i d a")]
    [InlineData(LogHelper.ELogLevel.Assert, "f e w i d a")]
    [InlineData(LogHelper.ELogLevel.Debug, "f e w i d")]
    [InlineData(LogHelper.ELogLevel.Info, "f e w i")]
    [InlineData(LogHelper.ELogLevel.Warning, "f e w")]
    [InlineData(LogHelper.ELogLevel.Error, "f e")]
    [InlineData(LogHelper.ELogLevel.None, "f e")]
    public void The_level_gates_all_but_fatal_and_error(LogHelper.ELogLevel level, string expected)
    {
        LogHelper.LogLevel = level;
        WriteAll();
        // The time itself may contain colons, so the message is taken as the piece after the last
        // one.
        Assert.Equal(expected, string.Join(' ', console.Entries.Select(e => e.Message.Split(':')[^1])));
    }

    [Fact]
    public void Levels_go_to_their_console_channels()
    {
        // Read before this test sets anything: a lower level left by another test must not carry
        // over.
        Assert.Equal(LogHelper.ELogLevel.Max, LogHelper.LogLevel);
        WriteAll();
        Assert.Equal(
            [(LogKind.Error, Line("Fatal", "f")), (LogKind.Error, Line("Error", "e")),
             (LogKind.Warning, Line("Warning", "w")), (LogKind.Info, Line("Info", "i")),
             (LogKind.Info, Line("Debug", "d")), (LogKind.Error, Line("Assert", "a"))],
            console.Entries.Select(e => (e.Kind, e.Message)));
    }

    [Fact]
    public void Arguments_are_formatted_and_without_them_the_text_stays_as_it_is()
    {
        LogHelper.Error("a{0}", 1);
        LogHelper.Error("a{0}");
        // The null is taken as the argument array itself, so there is nothing to format and the
        // braces stay. An array holding one null would give "b".
        LogHelper.Error("b{0}", null);
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            // German writes 1.5 as "1,5", so the point shows that arguments ignore the current
            // culture, unlike the time.
            LogHelper.Info("{0}", 1.5);
            Assert.Equal(Line("Info", "1.5"), console.Entries[^1].Message);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal([Line("Error", "a1"), Line("Error", "a{0}"), Line("Error", "b{0}")],
            console.Entries.Take(3).Select(e => e.Message));
    }

    [Fact]
    public void An_exact_repeat_is_dropped_until_another_line_comes_between()
    {
        LogHelper.Warning("same");
        LogHelper.Warning("same");
        LogHelper.Warning("other");
        LogHelper.Warning("same");
        // Has the same message as the line before but another level, so it is no exact repeat. Of
        // the five writes only the second is dropped.
        LogHelper.Error("same");

        Assert.Equal([Line("Warning", "same"), Line("Warning", "other"), Line("Warning", "same"), Line("Error", "same")],
            console.Entries.Select(e => e.Message));
    }

    [Fact]
    public async Task A_bad_format_throws_and_leaves_the_logger_clean_and_unlocked()
    {
        // Two placeholders with one argument make the formatting fail. Nothing of this line may
        // appear in the next one.
        Assert.Throws<FormatException>(() => LogHelper.Error("{0} {1}", 1));

        // From another thread: a lock left held would block this write.
        await Task.Run(() => LogHelper.Error("next")).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal([Line("Error", "next")], console.Entries.Select(e => e.Message));
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("", ": ")]
    [InlineData("boot", "boot: ")]
    public void Thread_context_line_names_the_thread_and_the_context(string? prefix, string expectedStart)
    {
        LogHelper.LogCurrentThreadContext(prefix);
        // Called twice to show that this line escapes the repeat filter. It also carries no level
        // or time. A null prefix adds nothing, while an empty one still adds the colon and space.
        LogHelper.LogCurrentThreadContext(prefix);

        var expected = $"{expectedStart}Current Thread: {Environment.CurrentManagedThreadId}, Scheduler: "
            + (SynchronizationContext.Current?.GetType().Name ?? "null");
        Assert.Equal([(LogKind.Info, expected), (LogKind.Info, expected)], console.Entries.Select(e => (e.Kind, e.Message)));
    }
}
