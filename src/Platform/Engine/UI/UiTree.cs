using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// Walks the scene's canvases the way they are drawn: root objects in order, each object before its children,
/// later siblings on top. Inactive objects, disabled canvases and disabled graphics are left out. The same walk
/// feeds the draw list and the pointer's hit test, so what is hit is what is seen.
/// </summary>
public static class UiTree
{
    /// <summary>Appends the visible UI elements of the running scene, bottom first, for a screen of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static void Collect(EngineHost host, int width, int height, List<UiDrawItem> into)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(into);
        var roots = host.Scene.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], null, default, UiAffine.Identity, width, height, into);
    }

    /// <summary>
    /// The screen rectangle (pixels, y down) of an object under a canvas, or null when it is not shown (inactive,
    /// not under an enabled canvas, destroyed).
    /// </summary>
    public static Rect? ScreenRect(SceneObject obj, int width, int height)
    {
        if (!obj.IsAlive() || !obj.ActiveInHierarchy) return null;
        var chain = new List<SceneObject>();
        Canvas? canvas = null;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c is not null) canvas = c; // the outermost canvas is the one that places
            chain.Add(t.SceneObject);
        }
        if (canvas is null || !canvas.Enabled) return null;
        var start = chain.IndexOf(canvas.SceneObject);
        var rect = canvas.CanvasRect(width, height);
        var toCanvas = UiAffine.Identity;
        var onCanvas = rect;
        for (var i = start - 1; i >= 0; i--)
        {
            var p = RectLayout.Place(rect, toCanvas, chain[i]);
            (rect, toCanvas, onCanvas) = (p.Local, p.ToCanvas, p.OnCanvas);
        }
        return ToScreen(onCanvas, canvas.ScaleFactor(width, height), height);
    }

    /// <summary>A canvas rectangle (y up) on the screen (y down).</summary>
    public static Rect ToScreen(Rect onCanvas, float scale, int screenHeight) =>
        new(onCanvas.X * scale, screenHeight - (onCanvas.Y + onCanvas.Height) * scale, onCanvas.Width * scale, onCanvas.Height * scale);

    private static void Visit(SceneObject obj, Canvas? canvas, Rect parentRect, UiAffine parentToCanvas, int width, int height, List<UiDrawItem> into)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        Rect local, onCanvas;
        UiAffine toCanvas;
        if (canvas is null)
        {
            canvas = obj.GetComponent<Canvas>();
            if (canvas is not null && !canvas.Enabled) return;
            if (canvas is null)
            {
                // World objects: only canvases below them draw UI.
                for (var i = 0; i < obj.Transform.ChildCount; i++)
                    Visit(obj.Transform.GetChild(i).SceneObject, null, default, UiAffine.Identity, width, height, into);
                return;
            }
            local = onCanvas = canvas.CanvasRect(width, height);
            toCanvas = UiAffine.Identity;
        }
        else
        {
            var p = RectLayout.Place(parentRect, parentToCanvas, obj);
            (local, toCanvas, onCanvas) = (p.Local, p.ToCanvas, p.OnCanvas);
        }
        var scale = canvas.ScaleFactor(width, height);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { Enabled: true, IsDestroyed: false } g)
                into.Add(Item(g, canvas, ToScreen(onCanvas, scale, height), scale * MathF.Abs(toCanvas.Scale.Y)));
        for (var i = 0; i < obj.Transform.ChildCount; i++)
            Visit(obj.Transform.GetChild(i).SceneObject, canvas, local, toCanvas, width, height, into);
    }

    private static UiDrawItem Item(Graphic g, Canvas canvas, Rect screen, float pixelsPerUnit)
    {
        switch (g)
        {
            case RawImage raw:
                return new UiDrawItem(UiDrawKind.RawImage, screen, g.Color, null, raw.Texture.IsAlive() ? raw.Texture : null, 0, [], g, canvas);
            case Text text:
                var font = Font.Default;
                var size = text.FontSize * pixelsPerUnit;
                var shown = Resolve(font, text.Value);
                var lines = TextLayout.BreakLines(shown, c => font.Advance(c, size), screen.Width, text.Wrap);
                var placed = TextLayout.Place(lines, screen, size * font.LineSpacing, text.Alignment);
                return new UiDrawItem(UiDrawKind.Text, screen, g.Color, shown, null, size, placed, g, canvas);
            default:
                return new UiDrawItem(UiDrawKind.Image, screen, g.Color, null, null, 0, [], g, canvas);
        }
    }

    /// <summary>The text with every character the font was not loaded with replaced by its fallback.</summary>
    internal static string Resolve(Font font, string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        var sb = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
            sb.Append(rune.Value is '\n' or '\r' ? rune.ToString() : char.ConvertFromUtf32(font.Resolve(rune.Value)));
        return sb.ToString();
    }

    /// <summary>The top-most element under a screen point that catches the pointer on a canvas whose receiver is on, or null.</summary>
    public static UiDrawItem? HitTest(IReadOnlyList<UiDrawItem> items, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(items);
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (!item.Source.RaycastTarget || !item.Rect.Contains(screenPoint)) continue;
            if (item.Canvas.Raycaster is not { IsActiveAndEnabled: true }) continue;
            return item;
        }
        return null;
    }
}
