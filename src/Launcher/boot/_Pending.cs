/*
 * Declares the catalog, download, cache and dialog calls as signatures whose bodies throw
 * NotSupportedException. The Task methods are not async, so they throw at the call itself, before
 * a task exists to await.
 */
namespace Vu.Qel.Main;
internal static class ResourceTools
{
    public static Task LoadRemoteCatalog(string? r, string v) => throw new NotSupportedException();
    public static long GetDownloadSize() => throw new NotSupportedException();
    public static Task ProcessUpdate(IProgress<float> p) => throw new NotSupportedException();
    public static void CleanBundleCache() => throw new NotSupportedException();
    public static void DeleteManifestFolder() => throw new NotSupportedException();
}
internal static class MainUIManager
{
    public static Task ShowPopupDialog(string c, string t, KeyValuePair<string, Action>[] b, bool k, bool h) => throw new NotSupportedException();
}
