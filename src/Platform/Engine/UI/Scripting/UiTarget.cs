using System.Numerics;

namespace Engine;

/// <summary>What a script step points at: an object found by path or by its shown text, a screen point, or any object a finder gives.</summary>
public abstract class UiTarget
{
    private protected UiTarget() { }

    /// <summary>How the target reads in a failure message.</summary>
    public abstract string Description { get; }

    /// <summary>The target's object now, or null (a point, or nothing found).</summary>
    public abstract SceneObject? Find();

    /// <summary>The screen point a click on the target goes to (the centre of its rectangle), or null when it is not shown.</summary>
    public virtual Vector2? ScreenPoint(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return Find() is { } obj && UiTree.ScreenRect(obj, host.Backend.Width, host.Backend.Height) is { } rect ? rect.Center : null;
    }

    /// <inheritdoc/>
    public override string ToString() => Description;

    /// <summary>The object at a "/"-separated path from the scene's root objects (see <see cref="SceneObject.Find"/>).</summary>
    public static UiTarget Path(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return new Found($"path \"{path}\"", () => SceneObject.Find(path));
    }

    /// <summary>The top-most drawn text whose text is exactly <paramref name="text"/> (its click lands on whatever is under it, a button say).</summary>
    public static UiTarget ShownText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return new Found($"shown text \"{text}\"", () =>
        {
            var host = EngineHost.Current;
            var items = new List<UiDrawItem>();
            UiTree.Collect(host, host.Backend.Width, host.Backend.Height, items);
            for (var i = items.Count - 1; i >= 0; i--)
                if (items[i].Source is Text t && t.Value == text) return t.SceneObject;
            return null;
        });
    }

    /// <summary>A screen point (pixels, origin top-left, y down).</summary>
    public static UiTarget Point(float x, float y) => new AtPoint(new Vector2(x, y));

    /// <summary>Whatever <paramref name="find"/> gives when the step runs.</summary>
    public static UiTarget Of(string description, Func<SceneObject?> find)
    {
        ArgumentNullException.ThrowIfNull(description);
        ArgumentNullException.ThrowIfNull(find);
        return new Found(description, find);
    }

    private sealed class Found(string description, Func<SceneObject?> find) : UiTarget
    {
        public override string Description => description;

        public override SceneObject? Find() => find();
    }

    private sealed class AtPoint(Vector2 point) : UiTarget
    {
        public override string Description => $"point ({point.X}, {point.Y})";

        public override SceneObject? Find() => null;

        public override Vector2? ScreenPoint(EngineHost host) => point;
    }
}
