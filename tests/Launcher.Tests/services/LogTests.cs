/*
 * Checks the static Log class and the ConsoleLogger behind it by capturing what reaches
 * LogConsole. Log first compares the level with the operation's threshold, then calls its
 * callback, then writes to the sink, and the tests pin that order along with the text each stage
 * receives. Level, callbacks and console are static, so they are reset before and after each test
 * and the class shares a collection with the other users of static state. A table of operations
 * drives the threshold test, with Call turning each name into a real call.
 */
using System.Globalization;
using Engine;

namespace Vu.Qel.Main.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel. Without this, another class could change
/// the log level or write into the capture in the middle of a test.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class LogTests : IDisposable
{
    private readonly LogCapture capture = LogConsole.Capture();

    public LogTests()
    {
        Log.ResetForTests();
        LogConsole.Quiet = true;
    }

    /// <summary>
    /// Resets again after the test, since a callback or level left behind would act on the next
    /// class that logs.
    /// </summary>
    public void Dispose()
    {
        capture.Dispose();
        Log.ResetForTests();
        LogConsole.Quiet = false;
    }

    // Each operation with the threshold it must pass and the console channel it writes to (null: every level).
    public static TheoryData<string, int?, LogKind> Operations => new()
    {
        { "Trace(msg)", Log.DebugLevel, LogKind.Info },
        { "Trace(format, args)", Log.TraceLevel, LogKind.Info },
        { "TraceInfo(msg)", Log.InfoLevel, LogKind.Info },
        { "Debug(msg)", Log.DebugLevel, LogKind.Info },
        { "Debug(format, args)", Log.DebugLevel, LogKind.Info },
        { "Info(msg)", Log.InfoLevel, LogKind.Info },
        { "Info(format, args)", Log.InfoLevel, LogKind.Info },
        { "Warning(msg)", Log.WarningLevel, LogKind.Warning },
        { "Warning(format, args)", Log.WarningLevel, LogKind.Warning },
        { "Error(msg)", null, LogKind.Error },
        { "Error(format, args)", null, LogKind.Error },
        { "Error(exception)", null, LogKind.Error },
    };

    /// <summary>
    /// Makes the call named in the table. The format forms pass the marker as an argument to "{0}",
    /// so both kinds of call produce the same text to search for.
    /// </summary>
    private static void Call(string operation, string marker)
    {
        switch (operation)
        {
            case "Trace(msg)": Log.Trace(marker); break;
            case "Trace(format, args)": Log.Trace("{0}", marker); break;
            case "TraceInfo(msg)": Log.TraceInfo(marker); break;
            case "Debug(msg)": Log.Debug(marker); break;
            case "Debug(format, args)": Log.Debug("{0}", marker); break;
            case "Info(msg)": Log.Info(marker); break;
            case "Info(format, args)": Log.Info("{0}", marker); break;
            case "Warning(msg)": Log.Warning(marker); break;
            case "Warning(format, args)": Log.Warning("{0}", marker); break;
            case "Error(msg)": Log.Error(marker); break;
            case "Error(format, args)": Log.Error("{0}", marker); break;
            case "Error(exception)": Log.Error(new InvalidOperationException(marker)); break;
            // A misspelt name in the table has to fail here; otherwise it would look like a line
            // dropped by its level.
            default: throw new ArgumentOutOfRangeException(nameof(operation));
        }
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_is_written_exactly_when_the_level_is_at_most_its_threshold(
        string operation, int? threshold, LogKind channel)
    {
        // A line passes when the level is at most its threshold: a threshold of 2 passes only at
        // level 2, one of 3 at levels 2 and 3, and null at all three.
        foreach (var level in new[] { 2, 3, 5 })
        {
            capture.Clear();
            Log.LogLevel = level;
            var marker = $"marker-{operation}-{level}";
            var callbacks = 0;
            Log.DebugCallback = (_, _) => callbacks++;
            Log.ErrorCallback = _ => callbacks++;

            Call(operation, marker);

            var expected = threshold is null || level <= threshold;
            // Searches for the marker inside the message, because some operations append a stack
            // trace and an equality check would miss them.
            var written = capture.Entries.Where(e => e.Message.Contains(marker)).ToArray();
            Assert.Equal(expected ? 1 : 0, written.Length);
            if (expected) Assert.Equal(channel, written[0].Kind);
            // A dropped line reaches no callback either.
            if (!expected) Assert.Equal(0, callbacks);
        }
    }

    [Fact]
    public void Debug_calls_the_callback_with_a_null_argument_array_before_the_sink()
    {
        var order = new List<string>();
        Log.DebugCallback = (message, args) => order.Add($"callback {message} {(args is null ? "null" : "args")}");
        // Callback and sink add to the same list, so the list shows their relative order and not
        // just that both ran.
        using var sink = LogConsole.AddSink(e => order.Add("sink " + e.Message));

        Log.Debug("x");
        Log.Debug("y {0}", 1);

        // The single-text form passes null and not an empty array, which lets a callback tell it
        // from a format form. The callback sees the raw "y {0}", the sink the finished "y 1".
        Assert.Equal(["callback x null", "sink x", "callback y {0} args", "sink y 1"], order);
    }

    [Fact]
    public void Trace_with_arguments_gives_the_callback_the_unformatted_format_and_the_sink_the_formatted_text()
    {
        // The format form of Trace has its own threshold, TraceLevel, so the level is set there
        // first; the single-text form already passes at DebugLevel.
        Log.LogLevel = Log.TraceLevel;
        (string Message, object?[]? Args)? seen = null;
        Log.DebugCallback = (message, args) => seen = (message, args);

        Log.Trace("value {0}", 42);

        Assert.Equal("value {0}", seen!.Value.Message);
        Assert.Equal([42], seen.Value.Args!);
        var text = Assert.Single(capture.Entries).Message;
        // The formatted text ends at the first line break and the stack trace follows, which is
        // why this compares the start and then looks for the name of the test method.
        Assert.StartsWith("value 42\n", text);
        Assert.Contains(nameof(Trace_with_arguments_gives_the_callback_the_unformatted_format_and_the_sink_the_formatted_text), text);
    }

    [Fact]
    public void Error_text_is_the_message_then_the_stack_trace_starting_at_the_caller()
    {
        string? callbackText = null;
        Log.ErrorCallback = text => callbackText = text;

        Log.Error("boom");

        var entry = Assert.Single(capture.Entries);
        Assert.Equal(LogKind.Error, entry.Kind);
        // The callback gets the complete text, stack trace included, and not the bare message.
        Assert.Equal(entry.Message, callbackText);
        var lines = entry.Message.Split('\n');
        Assert.Equal("boom", lines[0]);
        // The first frame is this test method: no frame of the logger itself comes before it.
        Assert.Contains($"{nameof(LogTests)}.{nameof(Error_text_is_the_message_then_the_stack_trace_starting_at_the_caller)}", lines[1]);
        // The trailing dot keeps this test class, whose full name is Vu.Qel.Main.Tests.LogTests,
        // from matching the logger's name.
        Assert.DoesNotContain("Vu.Qel.Main.Log.", entry.Message);
    }

    [Fact]
    public void Error_with_arguments_formats_then_appends_the_stack_trace()
    {
        Log.Error("failed: {0} of {1}", 3, 4);

        var lines = Assert.Single(capture.Entries).Message.Split('\n');
        Assert.Equal("failed: 3 of 4", lines[0]);
        Assert.Contains(nameof(Error_with_arguments_formats_then_appends_the_stack_trace), lines[1]);
    }

    [Fact]
    public void Error_of_an_exception_writes_its_full_text_and_no_extra_stack_trace()
    {
        Exception thrown;
        // The exception is really thrown, because one that is only constructed has no stack trace
        // and its text would not show that the trace is written.
        try { throw new InvalidOperationException("bad state"); }
        catch (Exception e) { thrown = e; }
        string? callbackText = null;
        Log.ErrorCallback = text => callbackText = text;

        Log.Error(thrown);

        var entry = Assert.Single(capture.Entries);
        Assert.Equal(LogKind.Error, entry.Kind);
        Assert.Equal(thrown.ToString(), entry.Message);
        Assert.Equal(thrown.ToString(), callbackText);
    }

    [Fact]
    public void Single_text_forms_never_format_while_format_forms_fail_on_a_bad_format()
    {
        Log.Info("{0}");
        // This text is not a valid format string, so it would throw if the single-text form tried
        // to format it.
        Log.Warning("{1} {");
        Log.Debug("{0}");

        Assert.Equal(["{0}", "{1} {", "{0}"], capture.Entries.Select(e => e.Message));
        // Passing an array, even an empty one, selects the format form, where {0} then has no
        // argument to fill it.
        Assert.Throws<FormatException>(() => Log.Info("{0}", Array.Empty<object>()));
        Assert.Throws<FormatException>(() => Log.Error("{0} {1}", "only one"));
    }

    [Fact]
    public void A_throwing_callback_propagates_and_the_sink_is_not_called()
    {
        Log.ErrorCallback = _ => throw new InvalidTimeZoneException("callback");
        Log.DebugCallback = (_, _) => throw new InvalidTimeZoneException("callback");

        Assert.Throws<InvalidTimeZoneException>(() => Log.Error("e"));
        Assert.Throws<InvalidTimeZoneException>(() => Log.Debug("d"));
        // The callback runs before the sink, so its exception leaves the method before anything is
        // written.
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void Formatting_uses_the_current_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes the decimal separator as a comma, so 1.5 becomes "1,5" only if the
            // current culture is used.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Log.Info("{0}", 1.5);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
        Assert.Equal("1,5", Assert.Single(capture.Entries).Message);
    }

    [Fact]
    public void The_level_starts_at_debug_and_the_sink_is_the_console()
    {
        // Holds because the constructor has just reset Log; the level would otherwise be whatever
        // an earlier test had set.
        Assert.Equal(2, Log.LogLevel);
        Assert.IsType<ConsoleLogger>(Log.ILog);
        Assert.Same(Log.ILog, Log.ILog);
        // CheckLogLevel asks whether a line of the given level passes: at level 2 a 2 does and a 1
        // does not.
        Assert.True(Log.CheckLogLevel(2));
        Assert.False(Log.CheckLogLevel(1));
    }

    public static TheoryData<string, LogKind> ConsoleForms => new()
    {
        { "Trace", LogKind.Info },
        { "Debug", LogKind.Info },
        { "Info", LogKind.Info },
        { "Warning", LogKind.Warning },
        { "Error", LogKind.Error },
    };

    [Theory]
    [MemberData(nameof(ConsoleForms))]
    public void Console_logger_writes_each_form_to_its_channel_without_decoration(string form, LogKind kind)
    {
        var logger = new ConsoleLogger();
        // The delegate type picks the overload: Action<string> binds the single-text method, and
        // the type with an array further down binds the format method of the same name.
        Action<string> single = form switch
        {
            "Trace" => logger.Trace, "Debug" => logger.Debug, "Info" => logger.Info,
            "Warning" => logger.Warning, _ => logger.Error,
        };
        Action<string, object?[]> format = form switch
        {
            "Trace" => logger.Trace, "Debug" => logger.Debug, "Info" => logger.Info,
            "Warning" => logger.Warning, _ => logger.Error,
        };

        single("{0} plain");
        format("a {0}", [1]);

        // "{0} plain" keeps its braces while "a {0}" becomes "a 1", and neither gains a prefix, a
        // time or a level.
        Assert.Equal([new LogEntry(kind, "{0} plain"), new LogEntry(kind, "a 1")], capture.Entries);
    }

    [Fact]
    public void Console_logger_writes_an_exception_as_the_consoles_exception_entry()
    {
        var error = new TimeoutException("slow");

        new ConsoleLogger().Error(error);

        var entry = Assert.Single(capture.Entries);
        Assert.Equal(LogKind.Exception, entry.Kind);
        // The exception object itself is handed on, not a text made from it.
        Assert.Same(error, entry.Exception);
    }
}
