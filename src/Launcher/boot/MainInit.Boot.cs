/*
 * Carries the launch options into the shared launch state and brings up the launcher's screens.
 * OnBegin starts BootAsync without awaiting it, and that wraps Boot, where each step relies on the
 * ones before: state and URLs first, then resource packages, localization and finally the UI. Boot
 * ends once the update screen is open; the hand-over to the game is a separate call,
 * EnterGameAsync.
 */
using System.Globalization;
using Engine;

namespace Vu.Qel.Main;

public sealed partial class MainInit
{
    // The boot routine: nobody awaits it, so every failure is written here and the boot stops at that step.
    private async Task BootAsync()
    {
        try
        {
            // Awaited inside the try so that failures after Boot's first suspension also reach the
            // catch.
            await Boot();
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    private async Task Boot()
    {
        var options = GetComponent<AppOptions>()
            ?? throw new InvalidOperationException("The entry object has no launch options (AppOptions).");
        var global = MainGlobalVar.Instance;

        global.Env = options.Env;
        if (global.IsDebug) DebugConsole.Start();
        Log.LogLevel = global.IsDebug ? Log.DebugLevel : Log.InfoLevel;
        // Kept in a field because EnterGameAsync destroys this listener before it loads the game's
        // first scene.
        audioListener = SceneObject.AddComponent<AudioListener>();

        var address = options.GetAppServerAddress();
        var master = address.MasterServerAddress ?? string.Empty;
        if (master.Contains(':'))
        {
            var pieces = master.Split(':');
            global.MasterServerAddress = pieces[0].Trim();
            // "host:7000" gives host "host" and port 7000. NumberStyles.None admits digits only,
            // so a sign, an empty port or a value above 65535 throws and ends the boot; without a
            // colon the port is not assigned.
            global.MasterServerPort = ushort.Parse(pieces[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture);
        }
        else
        {
            global.MasterServerAddress = master;
        }
        global.AddressMapping = address.GetAddressMapping();
        global.ApiRoot = address.AppServerApiRoot;

        global.AppVersion = options.AppVersion;
        global.AppVariant = string.IsNullOrEmpty(options.AppVariant) ? "main" : options.AppVariant;
        global.BuildTargetName = options.BuildTargetName;
        global.IsGooglePlay = options.IsGooglePlay;

        // The templates get the variant as set: an empty one stays empty in the URLs.
        var entries = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["Env"] = options.Env.ToString(),
            ["AppVariant"] = options.AppVariant ?? string.Empty,
            ["BuildTargetName"] = options.BuildTargetName ?? string.Empty,
            ["BranchVariant"] = options.BranchVariant ?? string.Empty,
        };
        global.VersionInfoUrl = StringUtil.FormatWithDict(address.VersionInfoUrl, entries);
        // Added only after the version-info URL is formatted, so just the resource root template
        // receives the application version.
        entries["AppVersion"] = options.AppVersion ?? string.Empty;
        global.ResServerRootUrl = StringUtil.FormatWithDict(address.ResServerRootUrl, entries);
        global.IsHotUpdate = true;

        AppUpdate.ReadResVersionWithProcess();
        Log.Info("Game Main Init, Version: {0}, ResVersion: {1}, Variant: {2}, Env: {3}",
            global.AppVersion, global.ResVersion, global.AppVariant, options.Env.ToString());

        await ResourceTools.InitAsync();
        await QelMainLocalization.Instance.InitializeAsync();
        var canvas = SceneObject.Find("Main/Canvas")?.GetComponent<Canvas>()
            ?? throw new InvalidOperationException("The launcher scene has no canvas \"Main/Canvas\".");
        MainUIManager.Instance.Init(canvas);
        await MainUIManager.Instance.OpenUI<MainUIUpdateComponent>(null, true);
        // Not awaited: Boot completes without waiting for the dialog, unlike the update screen
        // above.
        MainUIManager.Instance.OpenUI<MainUIDialogComponent>(null, false).Coroutine();
    }
}
