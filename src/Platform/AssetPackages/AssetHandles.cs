namespace Engine.AssetPackages;

/// <summary>What the loads of a package share: the status, the last error, the completion task and the release.</summary>
public abstract class AssetHandleBase : IAssetHandle
{
    private readonly TaskCompletionSource done = new();

    private protected AssetHandleBase(AssetPackage package, string address)
    {
        Package = package;
        Address = address;
    }

    /// <summary>The package loaded from.</summary>
    public AssetPackage Package { get; }

    /// <summary>The address loaded.</summary>
    public string Address { get; }

    /// <inheritdoc/>
    public EOperationStatus Status { get; private set; }

    /// <inheritdoc/>
    public string? LastError { get; private set; }

    /// <inheritdoc/>
    public bool IsDone { get; private set; }

    /// <inheritdoc/>
    public Task Task => done.Task;

    /// <summary>True once <see cref="Release"/> was called.</summary>
    public bool IsReleased { get; private set; }

    /// <inheritdoc/>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        OnRelease();
    }

    private protected virtual void OnRelease() { }

    internal async void Start(Func<Task> work)
    {
        try
        {
            await work();
            Finish(EOperationStatus.Succeeded, null);
        }
        catch (Exception e)
        {
            var cause = e is AssetPackageException ? e.Message : e.GetType().Name + ": " + e.Message;
            Finish(EOperationStatus.Failed, $"loading \"{Address}\" of the package \"{Package.PackageName}\" failed: {cause}");
        }
    }

    private void Finish(EOperationStatus status, string? error)
    {
        Status = status;
        LastError = error;
        IsDone = true;
        done.TrySetResult();
    }
}

/// <summary>A load of an asset by address: the decoded object, shared with every other load of that address.</summary>
/// <typeparam name="T">The object type the caller expects (e.g. <see cref="TextAsset"/>).</typeparam>
public sealed class AssetHandle<T> : AssetHandleBase where T : class
{
    internal AssetHandle(AssetPackage package, string address) : base(package, address) { }

    /// <summary>The loaded object; null until the load has succeeded and after <see cref="IAssetHandle.Release"/>.</summary>
    public T? AssetObject => IsReleased ? null : asset;

    private T? asset;
    internal LoadedAsset? Holding;

    internal void Take(T value) => asset = value;

    private protected override void OnRelease()
    {
        Holding?.Drop();
        Holding = null;
    }
}

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>Replaces every loaded scene (objects marked to survive stay).</summary>
    Single = 0,

    /// <summary>Builds the scene beside the loaded ones.</summary>
    Additive = 1,
}

/// <summary>A load of a scene by address.</summary>
public sealed class SceneHandle : AssetHandleBase
{
    private readonly LoadSceneMode loadMode;

    internal SceneHandle(AssetPackage package, string address, LoadSceneMode loadMode) : base(package, address) => this.loadMode = loadMode;

    /// <summary>The name of the scene builder the scene file names; null until it was read.</summary>
    public string? SceneName { get; internal set; }

    /// <summary>True once the scene was built.</summary>
    public bool IsActivated { get; private set; }

    /// <summary>Builds a loaded scene that was not activated on load; does nothing when it was.</summary>
    /// <exception cref="InvalidOperationException">The load has not succeeded.</exception>
    public void ActivateScene() => Activate(succeededAlready: false);

    internal void Activate(bool succeededAlready)
    {
        if ((!succeededAlready && Status != EOperationStatus.Succeeded) || SceneName is null) throw new InvalidOperationException("Only a loaded scene can be activated.");
        if (IsActivated) return;
        IsActivated = true;
        if (loadMode == LoadSceneMode.Single) SceneManager.LoadScene(SceneName);
        else EngineHost.Current.SceneBuilders[SceneName]();
    }
}

/// <summary>A decoded asset of a package and the number of handles that hold it.</summary>
internal sealed class LoadedAsset(string key, string kind, Task<object> loading)
{
    internal string Key { get; } = key;
    internal string Kind { get; } = kind;
    internal Task<object> Loading { get; } = loading;
    internal int References { get; private set; }

    internal void Hold() => References++;

    internal void Drop() => References = Math.Max(0, References - 1);
}
