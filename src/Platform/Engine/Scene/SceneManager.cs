namespace Engine;

/// <summary>
/// Named scenes of the running engine: a scene is a registered builder that creates its objects. Loading a
/// scene destroys every object not marked to survive (<see cref="SceneObject.SurvivesSceneLoad"/>), then runs
/// the builder.
/// </summary>
public static class SceneManager
{
    /// <summary>Registers (or replaces) the builder of a named scene.</summary>
    public static void Register(string name, Action build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        EngineHost.Current.SceneBuilders[name] = build;
    }

    /// <summary>True when a scene of that name is registered.</summary>
    public static bool IsRegistered(string name) => EngineHost.Current.SceneBuilders.ContainsKey(name);

    /// <summary>The name of the scene loaded last, or null before the first load.</summary>
    public static string? ActiveSceneName => EngineHost.Current.ActiveSceneName;

    /// <summary>The root objects of the scene, in order.</summary>
    public static IReadOnlyList<SceneObject> RootObjects => EngineHost.Current.Scene.Roots;

    /// <summary>
    /// Loads a scene now: destroys every object that is not marked to survive (a marked object below an
    /// unmarked root becomes a root first), then runs the scene's builder.
    /// </summary>
    /// <exception cref="ArgumentException">No scene of that name is registered; nothing is destroyed.</exception>
    public static void LoadScene(string name)
    {
        var host = EngineHost.Current;
        ArgumentNullException.ThrowIfNull(name);
        if (!host.SceneBuilders.TryGetValue(name, out var build))
            throw new ArgumentException($"The scene '{name}' is not registered.", nameof(name));
        var scene = host.Scene;
        foreach (var root in scene.Roots.ToArray())
        {
            if (root.SurvivesSceneLoad) continue;
            RescueMarked(root.Transform);
            root.DestroyTree();
        }
        scene.Compact();
        host.ActiveSceneName = name;
        build();
    }

    /// <summary>Loads a scene at the next frame's update step; the task ends when it is loaded.</summary>
    /// <exception cref="ArgumentException">No scene of that name is registered.</exception>
    public static async Task LoadSceneAsync(string name, CancellationToken cancellationToken = default)
    {
        if (!IsRegistered(name)) throw new ArgumentException($"The scene '{name}' is not registered.", nameof(name));
        await FrameTask.NextFrame(cancellationToken);
        LoadScene(name);
    }

    private static void RescueMarked(Transform under)
    {
        foreach (var child in under.ChildrenSnapshot())
        {
            if (child.SceneObject.SurvivesSceneLoad) child.SetParent(null, true);
            else RescueMarked(child);
        }
    }
}
