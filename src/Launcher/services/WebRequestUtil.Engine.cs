using Engine;

namespace Vu.Qel.Main;

// The few engine services the web layer steps on: frame waits, real time and the preference store.
public static partial class WebRequestUtil
{
    private static Task NextFrameAsync(CancellationToken token) => FrameTask.NextFrame(token);

    /// <summary>Waits <paramref name="milliseconds"/> of real time, timed on the frame loop's update step.</summary>
    private static Task DelayRealtimeAsync(int milliseconds, CancellationToken token) =>
        FrameTask.DelayRealtime(milliseconds / 1000f, token);

    private static float RealtimeNow() => Time.RealTimeSinceStartup;

    /// <summary>The resume entry of a target file: named by the path exactly as passed, holding the download's key.</summary>
    private static string GetResumeEntry(string path) => Preferences.GetString(path, "");

    private static void SetResumeEntry(string path, string key)
    {
        Preferences.SetString(path, key);
        Preferences.Save();
    }

    /// <summary>The server's validator of the file a ranged download has written at <paramref name="path"/>:
    /// an entry of its own beside the resume entry (a NUL never occurs in a path, so the name is free).</summary>
    private static string GetValidatorEntry(string path) => Preferences.GetString(ValidatorEntryName(path), "");

    /// <summary>Stores the resume entry and the validator entry of <paramref name="path"/> together.</summary>
    private static void SetResumeEntry(string path, string key, string validator)
    {
        Preferences.SetString(ValidatorEntryName(path), validator);
        SetResumeEntry(path, key);
    }

    private static string ValidatorEntryName(string path) => path + "\0validator";
}
