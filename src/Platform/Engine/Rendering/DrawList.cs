using System.Numerics;

namespace Engine;

/// <summary>One straight piece to draw.</summary>
/// <param name="From">Start in world space.</param>
/// <param name="To">End in world space.</param>
/// <param name="FromColor">Colour at the start.</param>
/// <param name="ToColor">Colour at the end.</param>
/// <param name="Width">Width in world units; 0 for a hairline of one pixel (debug lines).</param>
/// <param name="Blend">How it blends.</param>
public readonly record struct DrawSegment(Vector3 From, Vector3 To, Color FromColor, Color ToColor, float Width, BlendMode Blend);

/// <summary>
/// What one frame draws, in order: the enabled line renderers of active objects in hierarchy order (root objects
/// in order, each object before its children), then the debug lines, then over them the UI of the canvases
/// (<see cref="Ui"/>, see <see cref="UiTree"/>). Reused from frame to frame.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawSegment> segments = [];
    private readonly List<Vector3> polyline = [];
    private readonly List<DebugLine> debugLines = [];
    private readonly List<UiDrawItem> ui = [];

    /// <summary>The segments of the last build.</summary>
    public IReadOnlyList<DrawSegment> Segments => segments;

    /// <summary>The UI elements of the last build, bottom first, in screen pixels.</summary>
    public IReadOnlyList<UiDrawItem> Ui => ui;

    /// <summary>Rebuilds the list from the host's scene and debug lines.</summary>
    public void Build(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        segments.Clear();
        var roots = host.Scene.Roots;
        for (var i = 0; i < roots.Count; i++) AddRenderers(roots[i].Transform);
        debugLines.Clear();
        host.Lines.CollectForDraw(host.GameTime, debugLines);
        foreach (var l in debugLines) segments.Add(new DrawSegment(l.From, l.To, l.Color, l.Color, 0f, BlendMode.Alpha));
        ui.Clear();
        UiTree.Collect(host, host.Backend.Width, host.Backend.Height, ui);
    }

    private void AddRenderers(Transform t)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is LineRenderer { Enabled: true, IsDestroyed: false } r) AddRenderer(r);
        for (var i = 0; i < t.ChildCount; i++) AddRenderers(t.GetChild(i));
    }

    private void AddRenderer(LineRenderer r)
    {
        LinePath.ToWorld(r, polyline);
        if (polyline.Count < 2) return;
        var blend = (r.SharedMaterial ?? Material.Default).Shader.Blend;
        float total = 0;
        for (var i = 1; i < polyline.Count; i++) total += Vector3.Distance(polyline[i - 1], polyline[i]);
        float along = 0;
        for (var i = 1; i < polyline.Count; i++)
        {
            var length = Vector3.Distance(polyline[i - 1], polyline[i]);
            // Width and colour follow the length; a line of zero length falls back to the point index.
            var t0 = total > 0 ? along / total : (i - 1f) / (polyline.Count - 1);
            along += length;
            var t1 = total > 0 ? along / total : (float)i / (polyline.Count - 1);
            segments.Add(new DrawSegment(polyline[i - 1], polyline[i], r.ColorAt(t0), r.ColorAt(t1), r.WidthAt((t0 + t1) / 2), blend));
        }
    }
}
