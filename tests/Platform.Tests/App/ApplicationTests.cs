/*
 * Tests the static classes through which code reaches the one running EngineHost: Preferences and
 * their file, and the paths, arguments, quitting and network state that Application shows. Each
 * test starts its own host, and disposes it before deleting a data folder it made itself. Without
 * a host, the static members tried here throw.
 */
namespace Engine.Tests.App;

[Collection(StaticStateCollection.Name)]
public sealed class ApplicationTests
{
    [Fact]
    public void Preferences_are_saved_to_a_file_under_the_persistent_path_and_read_back_by_the_next_run()
    {
        // The test makes the folder itself so that two hosts, one after the other, can share it
        // like two runs of the program.
        var data = Directory.CreateTempSubdirectory("prefs-").FullName;
        try
        {
            using (var e = new EngineFixture(dataPath: data))
            {
                Assert.Equal("0.0.0", Preferences.GetString("ResVersion", "0.0.0"));
                Preferences.SetString("ResVersion", "1.2.3");
                // Slashes, a space and a percent escape must come back unchanged, both in the key
                // and in the value.
                Preferences.SetString("/tmp/a b.bin", "http://127.0.0.1/a%20b");
                Preferences.Save();
                Assert.StartsWith(data, Preferences.FilePath);
                Assert.True(File.Exists(Preferences.FilePath));
                // This is set after Save, so the second run can see it only if stopping the host
                // writes the preferences again.
                Preferences.SetString("unsaved", "x");
            }
            using (var e = new EngineFixture(dataPath: data))
            {
                Assert.Equal("1.2.3", Preferences.GetString("ResVersion"));
                Assert.Equal("http://127.0.0.1/a%20b", Preferences.GetString("/tmp/a b.bin"));
                Assert.Equal("x", Preferences.GetString("unsaved")); // shutdown saves too
                Preferences.DeleteKey("ResVersion");
                Assert.False(Preferences.HasKey("ResVersion"));
            }
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void An_unreadable_preferences_file_is_kept_aside_and_reported()
    {
        var data = Directory.CreateTempSubdirectory("prefs-").FullName;
        try
        {
            // The broken file must be there before the host starts, as it stands for what an
            // earlier run left behind.
            File.WriteAllText(Path.Combine(data, "preferences.json"), "{ not json");
            using var e = new EngineFixture(dataPath: data);
            Assert.Equal("d", Preferences.GetString("k", "d"));
            Assert.Contains(e.Log.Messages(LogKind.Error), m => m.Contains("cannot be read"));
            // The content is kept under another name, so a later save cannot overwrite what might
            // still be recovered.
            Assert.Equal("{ not json", File.ReadAllText(Path.Combine(data, "preferences.json.unreadable")));
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void Paths_arguments_identity_and_quit()
    {
        using var e = new EngineFixture(args: ["app", "resServer=http://127.0.0.1:9000"]);
        Assert.Equal(e.DataPath, Application.PersistentDataPath);
        Assert.Equal(Path.Combine(e.DataPath, "streaming"), Application.StreamingAssetsPath);
        Assert.Equal(["app", "resServer=http://127.0.0.1:9000"], Application.GetCommandLineArgs());
        Assert.False(Application.IsEditor);
        Assert.Equal("com.vu.velmora", Application.Identifier);
        Assert.False(e.Host.IsQuitRequested);
        // Quit only notes the request and the exit code; Run then returns that code, 3, with the
        // frame count still 0.
        Application.Quit(3);
        Assert.Equal(3, e.Host.Run()); // stops before running a frame
        Assert.Equal(0, e.Host.FrameCount);
    }

    [Fact]
    public void Only_one_host_runs_and_the_facades_need_one()
    {
        using (var e = new EngineFixture())
            Assert.Throws<InvalidOperationException>(() => EngineHost.Start());
        // The fixture is disposed at the end of the using statement above, so from here on no host
        // is running.
        Assert.Throws<InvalidOperationException>(() => Time.FrameCount);
        Assert.Throws<InvalidOperationException>(() => new SceneObject());
    }

    [Fact]
    public void Reachability_is_the_local_network_on_the_desktop_unless_the_host_is_told_otherwise()
    {
        using (new EngineFixture())
        {
            Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.InternetReachability);
            // Application reads the host's current value on each call, so a change made while
            // running shows at once.
            EngineHost.Current.InternetReachability = NetworkReachability.NotReachable;
            Assert.Equal(NetworkReachability.NotReachable, Application.InternetReachability);
        }
        var data = Directory.CreateTempSubdirectory("reach-").FullName;
        try
        {
            // A second host may start because the first was disposed. This time the value comes
            // from the start options and not from a later change.
            using var host = EngineHost.Start(new EngineOptions
            {
                InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork, PersistentDataPath = data,
            });
            Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, Application.InternetReachability);
        }
        finally { Directory.Delete(data, true); }
    }
}
