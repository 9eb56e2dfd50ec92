using Engine;

namespace Vu.Velmora;

/// <summary>The entry type of the game assembly, called by the launcher's hand-over.</summary>
public static class Main
{
    /// <summary>The name of the scene object that runs the game.</summary>
    public const string ObjectName = "Velmora";

    /// <summary>The line the game writes to the launcher's log when it starts.</summary>
    public const string StartedLine = "Velmora started: the arena runs";

    /// <summary>The game's first scene, which the launcher loads right after handing over.</summary>
    public const string FirstSceneName = "Scene_Init";

    private static ArenaRunner? runner;

    /// <summary>The running game's arena, or null before start or after its object is gone.</summary>
    public static Arena? Arena => runner.IsAlive() ? runner.Arena : null;

    /// <summary>The running game's platform room, or null before start or after its object is gone.</summary>
    public static Arena? PlatformRoom => runner.IsAlive() ? runner.PlatformRoom : null;

    /// <summary>
    /// Starts the game in the running engine: the entity framework (unless an earlier start left it
    /// running), the sample arena and the platform room below the framework's scene, and the scene object
    /// whose behaviour ticks and draws them; the object survives scene loads. It registers the game's first scene
    /// (<see cref="FirstSceneName"/>, empty: the game lives on that object) unless one is registered. The
    /// view looks down onto the x/z plane at both rooms. After the game's first frame it removes the launcher's
    /// entry object, whose screenshot covered the hand-over. A second call replaces the running game.
    /// </summary>
    /// <exception cref="InvalidOperationException">No engine host is running.</exception>
    public static void SetupAsEntryPoint()
    {
        var host = EngineHost.Current;
        var scene = Framework.Scene ?? Framework.Start(sceneName: "Velmora");

        if (!SceneManager.IsRegistered(FirstSceneName)) SceneManager.Register(FirstSceneName, static () => { });
        if (runner.IsAlive()) EngineObject.Destroy(runner.SceneObject);
        var arena = SampleArena.Build(scene);
        var obj = new SceneObject(ObjectName) { SurvivesSceneLoad = true };
        runner = obj.AddComponent<ArenaRunner>();
        runner.Arena = arena;
        runner.ReleasesLauncher = true;
        Vu.Qel.Main.Log.Info(StartedLine);
        runner.PlatformRoom = SampleArena.BuildPlatformRoom(scene);

        host.Camera.Plane = ViewPlane.XZ;
        const float bottom = SampleArena.PlatformRoomFloor - 1f, top = SampleArena.Height + 1f;
        host.Camera.Center = new System.Numerics.Vector2(SampleArena.Width / 2f, (bottom + top) / 2f);
        host.Camera.ViewHeight = top - bottom + 2f;
    }
}
