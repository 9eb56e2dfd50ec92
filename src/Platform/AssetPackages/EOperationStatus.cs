namespace Engine.AssetPackages;

/// <summary>How an asset-package operation or handle finished.</summary>
public enum EOperationStatus
{
    /// <summary>Not finished, or never started.</summary>
    None = 0,

    /// <summary>Finished with success.</summary>
    Succeeded = 1,

    /// <summary>Finished with an error (see the operation's error text).</summary>
    Failed = 2,
}
