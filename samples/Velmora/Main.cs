using Engine;

namespace Vu.Velmora;

/// <summary>The game's entry point, called once the launcher has loaded the game assemblies.</summary>
public static class Main
{
    /// <summary>Name of the engine scene that shows the arena.</summary>
    public const string SceneName = "Velmora";

    /// <summary>The running arena, or null before <see cref="SetupAsEntryPoint"/>.</summary>
    public static Arena? Arena { get; private set; }

    /// <summary>
    /// Starts the entity framework (when not yet started), builds the arena and loads the engine scene that
    /// ticks it at the fixed step and draws it.
    /// </summary>
    public static void SetupAsEntryPoint()
    {
        var scene = Framework.IsStarted ? Framework.Scene! : Framework.Start();
        SceneManager.Register(SceneName, () =>
        {
            Arena?.Dispose();
            Arena = Arena.Create(scene);
            var root = new SceneObject("Velmora");
            root.AddComponent<ArenaView>().Arena = Arena;
        });
        var camera = EngineHost.Current.Camera;
        camera.Center = new System.Numerics.Vector2(Vu.Velmora.Arena.Width / 2f, Vu.Velmora.Arena.Height / 2f);
        camera.ViewHeight = Vu.Velmora.Arena.Height + 4;
        SceneManager.LoadScene(SceneName);
    }
}
