using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a polyline through its points. Points are in the object's local space (moved, rotated and scaled with
/// it and its parents) unless <see cref="UseWorldSpace"/> is set; <see cref="Loop"/> closes the line back to the
/// first point. Width and colour run from the start values to the end values along the line's length; the width
/// is in world units and is not scaled by the transform.
/// </summary>
public sealed class LineRenderer : Behaviour
{
    private Vector3[] points = [];
    private int count;

    /// <summary>Whether the points are world positions (true for a new renderer) or local to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>A factor applied to both widths.</summary>
    public float WidthMultiplier { get; set; } = 1f;

    /// <summary>The width at the first point.</summary>
    public float StartWidth { get; set; } = 0.1f;

    /// <summary>The width at the last point.</summary>
    public float EndWidth { get; set; } = 0.1f;

    /// <summary>The colour at the first point.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>The colour at the last point.</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Whether the line closes from the last point back to the first.</summary>
    public bool Loop { get; set; }

    /// <summary>The material; null draws with <see cref="Material.Default"/>.</summary>
    public Material? SharedMaterial { get; set; }

    /// <summary>The number of points. Setting it keeps the existing points; new ones start at (0, 0, 0).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative.</exception>
    public int PositionCount
    {
        get => count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            if (value > count) Array.Clear(points, count, value - count);
            count = value;
        }
    }

    /// <summary>The points, as a read-only view that stays valid until the count changes.</summary>
    public ReadOnlySpan<Vector3> Positions => points.AsSpan(0, count);

    /// <summary>Sets one point.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is not below <see cref="PositionCount"/>.</exception>
    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        points[index] = position;
    }

    /// <summary>One point.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is not below <see cref="PositionCount"/>.</exception>
    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return points[index];
    }

    /// <summary>Replaces every point (the count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(points);
    }

    /// <summary>The width at a fraction <paramref name="t"/> of the line's length (0: start, 1: end).</summary>
    public float WidthAt(float t) => WidthMultiplier * (StartWidth + (EndWidth - StartWidth) * Math.Clamp(t, 0f, 1f));

    /// <summary>The colour at a fraction <paramref name="t"/> of the line's length, tinted by the material.</summary>
    public Color ColorAt(float t)
    {
        var c = Color.Lerp(StartColor, EndColor, t);
        var tint = (SharedMaterial ?? Material.Default).Color;
        return new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
    }

    /// <inheritdoc/>
    protected override void OnCloned(Component original) => points = (Vector3[])points.Clone();

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {count} points.");
    }
}
