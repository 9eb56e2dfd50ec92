using System.Numerics;
using Engine;

namespace Vu;

/// <summary>
/// Runtime gizmos on demand: lines, unit squares and unit circles drawn by line renderers in the running
/// game, handed out from a first-in-first-out pool per kind and created when the pool has none. The pool
/// belongs to the thread that runs the game logic.
/// </summary>
public class GizmosTools
{
    /// <summary>The line width of every gizmo (before the renderer's width multiplier of 0.1).</summary>
    public const float LineWidth = 0.028f;

    /// <summary>The number of points of a circle gizmo.</summary>
    public const int CirclePointCount = 60;

    /// <summary>The material every gizmo draws with: the engine's premultiplied-alpha particle shader.</summary>
    public static Material LineMaterial;

    private static readonly Dictionary<EGizmosType, Queue<GizmosCtrl>> _pool;

    static GizmosTools()
    {
        LineMaterial = new Material(Shader.Find(Shader.PremultipliedParticlesName));
        _pool = [];
    }

    /// <summary>
    /// A live gizmo of the kind in the colour: the first pooled one of its kind (pooled gizmos whose objects
    /// were destroyed meanwhile, e.g. by a scene change, are dropped), else a new scene object named after
    /// the kind with a <see cref="GizmosCtrl"/> set up for it.
    /// </summary>
    public static GizmosCtrl GetGizmosCtrl(EGizmosType eGizmosType, Color color)
    {
        if (_pool.TryGetValue(eGizmosType, out var queue))
        {
            while (queue.Count > 0)
            {
                var pooled = queue.Dequeue();
                if (!pooled.IsAlive()) continue;
                pooled.OnGet();
                pooled.Color = color;
                return pooled;
            }
        }

        var obj = new SceneObject(eGizmosType.ToString());
        var gizmo = obj.AddComponent<GizmosCtrl>();
        gizmo.AddLineRenderer(eGizmosType, LineMaterial, LineWidth);
        gizmo.OnGet();
        gizmo.Color = color;
        return gizmo;
    }

    /// <summary>
    /// Returns a gizmo to its kind's pool and resets it (origin, unturned, unit scale, white; it stays
    /// visible). Null, a destroyed gizmo and one already in the pool are ignored.
    /// </summary>
    public static void Free(GizmosCtrl? gizmosCtrl)
    {
        if (!gizmosCtrl.IsAlive()) return;
        if (!_pool.TryGetValue(gizmosCtrl.EGizmosType, out var queue))
        {
            queue = new Queue<GizmosCtrl>();
            _pool.Add(gizmosCtrl.EGizmosType, queue);
        }
        // Queued twice, one object would later be handed to two callers.
        if (queue.Contains(gizmosCtrl)) return;
        queue.Enqueue(gizmosCtrl);
        gizmosCtrl.OnFree();
    }

    /// <summary>Destroys the scene objects of every pooled gizmo and empties the pool; gizmos handed out are not touched.</summary>
    public static void FreeAll()
    {
        foreach (var kind in PooledKinds())
        {
            var queue = _pool[kind];
            while (queue.Count > 0)
            {
                var gizmo = queue.Dequeue();
                if (gizmo.IsAlive()) EngineObject.Destroy(gizmo.SceneObject);
            }
        }
        _pool.Clear();
    }

    /// <summary>A line gizmo from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static GizmosCtrl DrawLine(Vector3 start, Vector3 end, Color color)
    {
        var gizmo = GetGizmosCtrl(EGizmosType.Line, color);
        gizmo.Start = start;
        gizmo.End = end;
        return gizmo;
    }

    /// <summary>A rectangle gizmo at (pos.x, pos.y, 0), turned by <paramref name="eulerAngles"/> (degrees), of size <paramref name="scale"/>.</summary>
    public static GizmosCtrl DrawRect(Vector2 pos, Vector3 eulerAngles, Vector2 scale, Color color)
    {
        var gizmo = GetGizmosCtrl(EGizmosType.Rect, color);
        gizmo.Position = new Vector3(pos.X, pos.Y, 0f);
        gizmo.EulerAngles = eulerAngles;
        gizmo.LocalScale = new Vector3(scale.X, scale.Y, 0f);
        return gizmo;
    }

    /// <summary>A circle gizmo at (pos.x, pos.y, 0) of size <paramref name="scale"/> (the diameters along x and y).</summary>
    public static GizmosCtrl DrawCircle(Vector2 pos, Vector2 scale, Color color)
    {
        var gizmo = GetGizmosCtrl(EGizmosType.Circle, color);
        gizmo.Position = new Vector3(pos.X, pos.Y, 0f);
        gizmo.LocalScale = new Vector3(scale.X, scale.Y, 0f);
        return gizmo;
    }

    /// <summary>The gizmos waiting in the pool of a kind, first to be handed out first.</summary>
    internal static GizmosCtrl[] Pooled(EGizmosType kind) => _pool.TryGetValue(kind, out var queue) ? [.. queue] : [];

    /// <summary>Forgets the pool without destroying anything (the tests' engine hosts take their objects with them).</summary>
    internal static void ResetForTests() => _pool.Clear();

    // The kinds in their numeric order, so that the destruction order never depends on the map.
    private static List<EGizmosType> PooledKinds()
    {
        var kinds = new List<EGizmosType>(_pool.Keys);
        kinds.Sort();
        return kinds;
    }
}
