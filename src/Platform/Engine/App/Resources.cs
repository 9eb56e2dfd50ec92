using Engine.AssetPackages;

namespace Engine;

/// <summary>The engine's loaded assets.</summary>
public static class Resources
{
    /// <summary>Unloads the assets nothing holds any more (those of every asset package included); completes at the next frame.</summary>
    public static async Task UnloadUnusedAssets()
    {
        AssetPackageManager.UnloadUnusedAssets();
        await FrameTask.NextFrame();
    }
}
