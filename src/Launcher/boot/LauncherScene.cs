using Engine;

namespace Vu.Qel.Main;

/// <summary>
/// The launcher scene, built in code: the root "Main" with the launch options (which add the entry component
/// <see cref="MainInit"/>), its child "Canvas" (the launcher's UI root) and below it "Bg", the inactive raw image
/// that shows the hand-over screenshot; and the UI event system.
/// </summary>
internal static class LauncherScene
{
    /// <summary>The launcher's entry type: the assembly's simple name and the type's full name.</summary>
    public const string EntryTypeName = "Vu.Qel.Main Vu.Qel.Main.MainInit";

    /// <summary>Builds the scene; <paramref name="options"/> fill the launch options (null keeps their defaults).</summary>
    public static SceneObject Build(LaunchOptionsFile? options, bool withBackground = true, string entryTypeName = EntryTypeName)
    {
        // The options are filled on a template first and the scene object is cloned from it: as in a loaded
        // scene, the options' creation hook (which adds the entry component) then sees them filled.
        var template = new SceneObject("Main");
        var appOptions = template.AddComponent<AppOptions>();
        options?.ApplyTo(appOptions);
        appOptions.EntryTypeName = entryTypeName;
        var canvas = new SceneObject("Canvas", template.Transform);
        canvas.AddComponent<RectTransform>().Stretch();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        if (withBackground)
        {
            var bg = new SceneObject("Bg", canvas.Transform);
            bg.AddComponent<RectTransform>().Stretch();
            bg.AddComponent<RawImage>().RaycastTarget = false;
            bg.SetActive(false);
        }
        if (!EventSystem.Current.IsAlive()) new SceneObject("EventSystem").AddComponent<EventSystem>();
        var main = SceneObject.Instantiate(template);
        EngineObject.Destroy(template);
        return main;
    }
}
