using Engine;

namespace Vu.Qel.Main;

/// <summary>
/// The launcher's entry component, added by <see cref="AppOptions"/> to the launcher scene's root object. It boots
/// the launcher (launch options into the launch state, log level, server addresses, resource packages,
/// localization, UI root, update screen) and, when the update screen enters the game, hands over to the
/// hot-update game. One instance per run; it survives scene loads until the game calls <see cref="DestroyInstance"/>.
/// </summary>
public sealed partial class MainInit : Behaviour
{
    private AudioListener? audioListener;

    /// <summary>The live entry component, or null.</summary>
    public static MainInit? Instance { get; private set; }

    /// <summary>The raw image "Canvas/Bg" under this object that shows the hand-over screenshot; null when there is none.</summary>
    public RawImage? BgObj;

    /// <summary>Destroys the entry object (with its screenshot) when it is alive; the hot-update game calls it.</summary>
    public static void DestroyInstance()
    {
        if (Instance.IsAlive()) Destroy(Instance.SceneObject);
        Instance = null;
    }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        if (Instance.IsAlive())
        {
            Destroy(SceneObject);
            return;
        }
        Instance = this;
        SceneObject.SurvivesSceneLoad = true;
        BgObj = Transform.Find("Canvas/Bg")?.SceneObject.GetComponent<RawImage>();
        if (BgObj is not null) BgObj.SceneObject.SetActive(false);
    }

    /// <inheritdoc/>
    protected override void OnBegin() => BootAsync().Forget();

    /// <inheritdoc/>
    protected override void OnRemove()
    {
        if (Instance == this) Instance = null;
        if (BgObj.IsAlive() && BgObj.Texture is { } texture)
        {
            Destroy(texture);
            BgObj.Texture = null;
            BgObj.SceneObject.SetActive(false);
        }
    }

    /// <summary>Forgets the instance (between tests).</summary>
    internal static void ResetForTests() => Instance = null;
}
