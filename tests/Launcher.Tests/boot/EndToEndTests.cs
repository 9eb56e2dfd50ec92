/*
 * Starts the built program as a separate process and judges it by exit code, output, request log,
 * data folder and captured frames. RunProgram supplies the environment and RequestTargets makes
 * the request log comparable. A test that runs the program twice passes the same folder, so the
 * second run finds what the first one stored. Each test holds the port lock throughout, because
 * the embedded servers use fixed ports. The tests need the program and its server tree to have
 * been built beforehand.
 */
using System.Text.Json;
using Engine.Tests.Window;
using Velmora.LocalServers;

namespace Vu.Qel.Main.Tests.Boot;

/// <summary>
/// The real program as a process, as ./run.sh starts it: the launch options beside it (Staging), the embedded
/// servers on the built-in ports over its server tree, HTTPS trusted through SSL_CERT_FILE, a fresh data folder.
/// </summary>
public class EndToEndTests
{
    private static ProcessRun.Result RunProgram(TempFolder folder, params string[] args)
    {
        // The program gets the same certificate folder that the trust file is made from; with
        // another one, its HTTPS requests would not match the trusted authority. XDG_DATA_HOME
        // moves the user data into the test's folder, so runs with the same folder share it.
        var authority = LocalCertificates.DefaultFolder();
        var trust = LocalCertificates.Setup(authority);
        return ProcessRun.Run("dotnet", [Path.Combine(LauncherProcess.BuiltProgramFolder, "Velmora.App.dll"), .. args],
            new Dictionary<string, string>
            {
                ["XDG_DATA_HOME"] = folder["data"],
                ["SSL_CERT_FILE"] = trust,
                [LocalCertificates.FolderVariable] = authority,
            }, workingDirectory: folder.Path, timeoutMs: 180_000);
    }

    /// <summary>
    /// Turns each JSON line into "server target status" and cuts the query, so a target of /a/b?t=5
    /// on Staging with status 200 becomes "Staging /a/b 200". Varying query values therefore cannot
    /// break a comparison.
    /// </summary>
    private static string[] RequestTargets(string logFile) =>
        [.. File.ReadAllLines(logFile).Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => e.GetProperty("server").GetString() + " " + e.GetProperty("target").GetString()!.Split('?')[0] + " " + e.GetProperty("status").GetInt32())];

    [EndToEndFact]
    public void Headless_the_program_checks_updates_hands_over_and_a_second_run_downloads_nothing()
    {
        using var ports = FixedPorts.Lock();
        using var folder = new TempFolder();
        var persistent = Path.Combine(folder["data"], "com.vu.velmora");

        var run = RunProgram(folder, "--headless", "--request-log", folder["requests-1.jsonl"], "--quit-on", "Velmora started", "30", "--frames", "6000");

        // Passes the output as the message, so a failed run shows what the program printed.
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("[error]", run.Output);
        foreach (var line in new[]
        {
            "Game Main Init, Version: 0.1, ResVersion: 0.1, Variant: main, Env: Staging",
            "Load Hot Dll Velmora, size: ", "LoadMetadataForAOTAssembly:Engine. ret:Ok", "LoadMetadataForAOTAssembly:Vu.Simulation. ret:Ok",
            "Load All Dll Done", "Velmora started: the arena runs",
        })
            Assert.Contains(line, run.Output);
        var requests = RequestTargets(folder["requests-1.jsonl"]);
        const string build = "/files/deploy/VelmoraClient_CI/main/Staging/default/Desktop";
        foreach (var expected in new[]
        {
            "Staging /api/velmora/gateway/support/status 200",
            $"Development {build}/version_config.json 200",
            $"Development {build}/versions/0.1/res/CodePackage/CodePackage_0.1.1.manifest 200",
            $"Development {build}/versions/0.1/res/DefaultPackage/DefaultPackage_0.1.1.manifest 200",
        })
            Assert.Contains(expected, requests);
        // Exactly one text file may be fetched with success; a repeated download would fail here.
        Assert.Single(requests, r => r.EndsWith(".txt 200", StringComparison.Ordinal));
        // The update stores the new resource version, and the second run below reports it in its
        // first boot line.
        Assert.Contains("\"ResVersion\": \"0.1.1\"", File.ReadAllText(Path.Combine(persistent, "preferences.json")));
        var events = File.ReadAllLines(Path.Combine(persistent, "analytics-events.jsonl"));
        Assert.Contains("load_res_and_enter_game", events[^1]);
        // FindIndex gives -1 when there is no match, which the lower bound of 0 rejects. The upper
        // bound of Length - 2 requires the success event to come before the last one, the entry
        // into the game.
        var success = Array.FindIndex(events, e => e.Contains("\"success\"", StringComparison.Ordinal));
        Assert.InRange(success, 0, events.Length - 2);
        Assert.Contains(events, e => e.Contains("request_server_status", StringComparison.Ordinal));

        // Uses the same folder, so the stored version and the downloaded files are in place, but a
        // separate request log, so the first run's downloads are not counted again.
        var again = RunProgram(folder, "--headless", "--request-log", folder["requests-2.jsonl"], "--quit-on", "Velmora started", "30", "--frames", "6000");

        Assert.True(again.ExitCode == 0, again.Output);
        Assert.Contains("Game Main Init, Version: 0.1, ResVersion: 0.1.1, Variant: main, Env: Staging", again.Output);
        Assert.Contains("Velmora started", again.Output);
        // Forbids content files only; the second run may still ask for the status and the version.
        Assert.DoesNotContain(RequestTargets(folder["requests-2.jsonl"]), r => r.Contains(".txt", StringComparison.Ordinal) || r.Contains(".bytes", StringComparison.Ordinal));
    }

    // Each build writes the server tree again under the same versions: a data folder from an earlier build keeps a
    // manifest of 0.1.1 that names files the tree no longer has (here: a content file that never existed).
    [EndToEndFact]
    public void A_data_folder_kept_from_an_earlier_build_of_the_tree_still_updates_and_hands_over()
    {
        using var ports = FixedPorts.Lock();
        using var folder = new TempFolder();
        // A complete first run fills the data folder with a genuine manifest, which is then
        // edited.
        var first = RunProgram(folder, "--headless", "--quit-on", "Velmora started", "1", "--frames", "6000");
        Assert.True(first.ExitCode == 0, first.Output);
        var kept = Path.Combine(folder["data"], "com.vu.velmora", "Sandbox", "ManifestFiles", "CodePackage", "CodePackage_0.1.1.manifest");
        var text = File.ReadAllText(kept);
        // Takes the first file name made of 64 hex digits. Without a match the group is an empty
        // string, which the next line turns into a failure before the replacement is tried.
        var hot = System.Text.RegularExpressions.Regex.Match(text, "\"([0-9a-f]{64})\\.bytes\"").Groups[1].Value;
        Assert.NotEqual("", hot);
        // The false name has the same length and is made of hex digits, so it keeps the form of a
        // real one and differs only in pointing to a file that does not exist.
        var bytes = System.Text.Encoding.UTF8.GetBytes(text.Replace(hot, new string('a', 64), StringComparison.Ordinal));
        File.WriteAllBytes(kept, bytes);
        // Signed over the exact bytes written, so the edited manifest still agrees with its
        // signature and the missing file is what remains wrong with it.
        File.WriteAllText(kept + ".sig", Vu.Tools.PackageBuilder.PackageBuilder.Sign(bytes));

        var again = RunProgram(folder, "--headless", "--quit-on", "Velmora started", "1", "--frames", "6000");

        Assert.True(again.ExitCode == 0, again.Output);
        Assert.Contains("the kept manifest CodePackage/CodePackage_0.1.1.manifest is dropped", again.Output);
        Assert.Contains("Velmora started", again.Output);
        Assert.DoesNotContain("[error]", again.Output);
        // The manifest on disk must have been replaced, not merely skipped for this run.
        Assert.DoesNotContain(new string('a', 64), File.ReadAllText(kept));
    }

    [EndToEndFact]
    public void A_busy_port_stops_the_program_with_a_clear_message()
    {
        using var ports = FixedPorts.Lock();
        using var folder = new TempFolder();
        // Takes one of the program's fixed ports before the start, so binding it has to fail.
        var squatter = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 18101);
        squatter.Start();
        try
        {
            // Gives a small frame count and no text to quit on, so that a program that wrongly
            // started would still end soon and fail on the exit code.
            var run = RunProgram(folder, "--headless", "--frames", "30");

            Assert.Equal(1, run.ExitCode);
            Assert.Contains("Velmora: the embedded servers cannot start", run.Stderr);
            Assert.Contains("18101", run.Stderr);
            Assert.Contains("--servers external", run.Stderr);
        }
        finally
        {
            // Frees the port even after a failed check, since later tests start servers on it.
            squatter.Stop();
        }
    }

    [EndToEndFact(window: true)]
    public void In_a_window_the_frames_show_the_status_check_a_download_part_way_and_the_game()
    {
        using var ports = FixedPorts.Lock();
        using var folder = new TempFolder();

        // Leaves out --headless so that there are frames to capture. Each capture names the text
        // to wait for, a number and the image file.
        var run = RunProgram(folder, "--rate", "1500", "--frames", "6000", "--quit-on", "Velmora started", "90",
            "--capture", "request_server_status", "0", folder["status.png"],
            "--capture", "value:download_res", "45", folder["download.png"],
            "--capture", "Velmora started", "60", folder["game.png"]);

        Assert.True(run.ExitCode == 0, run.Output);
        // Share gives a fraction of the pixels, with a tolerance of 3 in each channel unless
        // stated, so a limit of 0.5 means more than half of the image.
        var status = PngReader.Read(folder["status.png"]);
        var download = PngReader.Read(folder["download.png"]);
        var game = PngReader.Read(folder["game.png"]);
        // The update screen's background fills the first two; the game's walls show in the last, the screen is gone.
        Assert.True(status.Share(0x0E, 0x16, 0x20) > 0.5, "the update screen during the status check");
        Assert.True(download.Share(0x0E, 0x16, 0x20) > 0.5, "the update screen during the download");
        // One matching pixel is enough, because the width of the fill depends on how far the
        // download has come. The wider tolerance of 8 admits slightly blended shades.
        Assert.True(download.Share(0x3B, 0xA3, 0xFF, 8) > 0, "the progress bar's fill part way");
        // In an image of a million pixels this asks for more than a thousand in the walls' colour.
        // The limit below allows up to 5 % of background-coloured pixels, since the game may
        // contain similar dark shades.
        Assert.True(game.Share(158, 163, 173, 6) > 0.001, "the arena's walls");
        Assert.True(game.Share(0x0E, 0x16, 0x20) < 0.05, "the update screen is gone");
    }
}
