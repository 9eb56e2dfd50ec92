using System.Diagnostics;
using Engine.Native;

namespace Engine.Tests.Native;

[Collection(StaticStateCollection.Name)]
public sealed class UrlOpenerTests : IDisposable
{
    // Characters a shell would act on: a command line built from this URL would run "touch".
    private const string HostileUrl = "http://127.0.0.1:8/a b?x=1&y=$(touch pwned);z='q'|w`id`\"e\"";

    public void Dispose() => UrlOpener.SetHandler(null);

    [Theory]
    [InlineData(false, false, "xdg-open")]
    [InlineData(false, true, "open")]
    public void Unix_systems_start_the_handler_with_the_url_as_its_one_argument(bool windows, bool macOS, string program)
    {
        var start = UrlOpener.CreateStartInfo(HostileUrl, windows, macOS);

        Assert.Equal(program, start.FileName);
        // An ArgumentList entry reaches the program as one argument without hand-made quoting.
        // Arguments must stay empty, since ProcessStartInfo accepts one of the two, not both.
        Assert.Equal([HostileUrl], start.ArgumentList);
        Assert.Equal("", start.Arguments);
        Assert.False(start.UseShellExecute);
    }

    [Fact]
    public void Windows_hands_the_url_to_its_registered_handler()
    {
        var start = UrlOpener.CreateStartInfo("market://details?id=com.example", windows: true, macOS: false);

        Assert.Equal("market://details?id=com.example", start.FileName);
        Assert.Empty(start.ArgumentList);
        // Shell execution is what lets FileName be a URL: Windows then picks the program
        // registered for its scheme.
        Assert.True(start.UseShellExecute);
    }

    /// <summary>
    /// A leading dash would make the handler program read the text as an option.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("-a Calculator")]
    [InlineData("--help")]
    public void Open_refuses_urls_a_handler_would_misread(string url)
    {
        var opened = new List<string>();
        UrlOpener.SetHandler(opened.Add);
        Assert.Throws<ArgumentException>(() => UrlOpener.Open(url));
        // Assert.Throws matches the exact type, so null needs its own check beside the blank
        // strings.
        Assert.Throws<ArgumentNullException>(() => UrlOpener.Open(null!));
        Assert.Empty(opened);
    }

    [Fact]
    public void Open_goes_to_the_replacement_handler_and_back()
    {
        var opened = new List<string>();
        UrlOpener.SetHandler(opened.Add);
        UrlOpener.Open("https://localhost/page");
        UrlOpener.SetHandler(null);
        Assert.Equal(["https://localhost/page"], opened);
    }

    [Fact]
    public void On_Linux_xdg_open_receives_the_url_untouched_and_no_shell_runs()
    {
        if (!OperatingSystem.IsLinux()) return;

        var folder = Directory.CreateTempSubdirectory("url-opener-");
        var savedPath = Environment.GetEnvironmentVariable("PATH");
        try
        {
            // A stand-in xdg-open first on the search path: it writes its arguments, one per line.
            var received = Path.Combine(folder.FullName, "received");
            var fake = Path.Combine(folder.FullName, "xdg-open");
            // The script writes the argument count and then the arguments to a temporary file and
            // renames it, so the polling loop below cannot read a half-written result.
            File.WriteAllText(fake, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{received}.tmp' && mv '{received}.tmp' '{received}'\n");
            File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Environment.SetEnvironmentVariable("PATH", folder.FullName + ":" + savedPath);

            var workingFolder = Environment.CurrentDirectory;
            UrlOpener.Open(HostileUrl);

            var waited = Stopwatch.StartNew();
            while (!File.Exists(received) && waited.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(20);
            // The output ends in a newline, hence the empty last part. A count of 1 shows that the
            // space in the URL did not split it.
            Assert.Equal(["1", HostileUrl, ""], File.ReadAllText(received).Split('\n'));
            Assert.False(File.Exists(Path.Combine(workingFolder, "pwned")));
            Assert.False(File.Exists(Path.Combine(folder.FullName, "pwned")));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", savedPath);
            folder.Delete(recursive: true);
        }
    }
}
