namespace Vu.Qel.Main;

/// <summary>
/// The localization keys of the launcher's texts, for the game: each constant's value is the key. The launcher's
/// own code writes the key texts directly.
/// </summary>
public class UILocalizationKeys
{
    /// <summary>"Quit".</summary>
    public const string Common_QuitStr_Key = "Quit";

    /// <summary>"Retry".</summary>
    public const string Common_Retry_Key = "Retry";

    /// <summary>"Confirm".</summary>
    public const string Common_Confirm_Key = "Confirm";

    /// <summary>"Cancel".</summary>
    public const string Common_Cancel_Key = "Cancel";

    /// <summary>"Tip": the dialogs' default title.</summary>
    public const string Common_Tip_Key = "Tip";

    /// <summary>"VersionFormat": the application version label, "{0}" the version.</summary>
    public const string Common_AppVersionFormat = "VersionFormat";

    /// <summary>"Common_ResVersionFormat": the resource version label, "{0}" the version.</summary>
    public const string Common_ResVersionFormat = "Common_ResVersionFormat";

    /// <summary>"Update_RequestVersionInfo".</summary>
    public const string Update_RequestVersionInfo_Key = "Update_RequestVersionInfo";

    /// <summary>"Update_RequestVersionInfoFailed".</summary>
    public const string Update_RequestVersionInfoFailed_Key = "Update_RequestVersionInfoFailed";

    /// <summary>"Update_NeedUpdateTip".</summary>
    public const string Update_NeedUpdateTip_Key = "Update_NeedUpdateTip";

    /// <summary>"Update_NeedUpdateRestartTip".</summary>
    public const string Update_NeedUpdateRestartTip_Key = "Update_NeedUpdateRestartTip";

    /// <summary>"Update_ManifestRequestFailedTip".</summary>
    public const string Update_ManifestRequestFailedTip_Key = "Update_ManifestRequestFailedTip";

    /// <summary>"Update_NewVersionUpdateFormat": the mobile-data prompt, "{0}" the size.</summary>
    public const string Update_NewVersionUpdateFormat_Key = "Update_NewVersionUpdateFormat";

    /// <summary>"Common_UpdateStr".</summary>
    public const string Common_UpdateStr_Key = "Common_UpdateStr";

    /// <summary>"Update_Exit".</summary>
    public const string Update_Exit_Key = "Update_Exit";

    /// <summary>"Update_DownloadPathchStr".</summary>
    public const string Update_DownloadPathchStr_Key = "Update_DownloadPathchStr";

    /// <summary>"Update_PatchDownloadFailedStr".</summary>
    public const string Update_PatchDownloadFailedStr_Key = "Update_PatchDownloadFailedStr";

    /// <summary>"Update_DownloadCompleteStr".</summary>
    public const string Update_DownloadCompleteStr_Key = "Update_DownloadCompleteStr";

    /// <summary>"Update_ClickConfirmToQuit".</summary>
    public const string Update_ClickConfirmToQuit_Key = "Update_ClickConfirmToQuit";

    /// <summary>"Update_SkipAndEnterStr".</summary>
    public const string Update_SkipAndEnterStr_Key = "Update_SkipAndEnterStr";

    /// <summary>"Update_RequestingServerStatusTip".</summary>
    public const string Update_RequestingServerStatusTip_Key = "Update_RequestingServerStatusTip";

    /// <summary>"Update_RequestServerStatusFailedTip".</summary>
    public const string Update_RequestServerStatusFailedTip_Key = "Update_RequestServerStatusFailedTip";

    /// <summary>"Update_ServerMaintenanceStr".</summary>
    public const string Update_ServerMaintenanceStr_Key = "Update_ServerMaintenanceStr";

    /// <summary>"Update_RequestManifest".</summary>
    public const string Update_RequestManifest_Key = "Update_RequestManifest";

    /// <summary>"Update_NeedUpdateGooglePlay".</summary>
    public const string Update_NeedUpdateGooglePlay = "Update_NeedUpdateGooglePlay";

    /// <summary>"Update_NeedDownloadUpdate".</summary>
    public const string Update_NeedDownloadUpdate = "Update_NeedDownloadUpdate";

    /// <summary>"Loading".</summary>
    public const string Loading = "Loading";

    /// <summary>"LauncherUpdate_VerifyFiles".</summary>
    public const string LauncherUpdate_VerifyFiles = "LauncherUpdate_VerifyFiles";

    /// <summary>"LauncherUpdate_DownloadFiles".</summary>
    public const string LauncherUpdate_DownloadFiles = "LauncherUpdate_DownloadFiles";

    /// <summary>"LauncherUpdate_UpdateAllFiles".</summary>
    public const string LauncherUpdate_UpdateAllFiles = "LauncherUpdate_UpdateAllFiles";

    /// <summary>"LauncherUpdate_RequestingVersion".</summary>
    public const string LauncherUpdate_RequestingVersion = "LauncherUpdate_RequestingVersion";

    /// <summary>"LauncherUpdate_RequestingUpdateManifest".</summary>
    public const string LauncherUpdate_RequestingUpdateManifest = "LauncherUpdate_RequestingUpdateManifest";

    /// <summary>"LauncherUpdate_RequestingLocalManifest".</summary>
    public const string LauncherUpdate_RequestingLocalManifest = "LauncherUpdate_RequestingLocalManifest";
}
