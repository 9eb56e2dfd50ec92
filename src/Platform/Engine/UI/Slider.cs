using System.Numerics;

namespace Engine;

/// <summary>
/// A bar showing a value between <see cref="MinValue"/> and <see cref="MaxValue"/>: the fill's right anchor
/// follows the value's fraction of the range. Display only: it takes no pointer input.
/// </summary>
public sealed class Slider : Behaviour
{
    private float min, max = 1f, value;

    /// <summary>The fill element, stretched from the left edge to the value's fraction; may be null.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>The lower end of the range (0 by default).</summary>
    public float MinValue
    {
        get => min;
        set { min = value; Apply(); }
    }

    /// <summary>The upper end of the range (1 by default).</summary>
    public float MaxValue
    {
        get => max;
        set { max = value; Apply(); }
    }

    /// <summary>The value, clamped to the range when set (a NaN counts as the lower end).</summary>
    public float Value
    {
        get => value;
        set { this.value = value; Apply(); }
    }

    /// <summary>The value's fraction of the range, 0 for an empty range.</summary>
    public float NormalizedValue => max > min ? (value - min) / (max - min) : 0f;

    private void Apply()
    {
        value = float.IsNaN(value) ? min : Math.Clamp(value, Math.Min(min, max), Math.Max(min, max));
        if (FillRect.IsAlive())
        {
            FillRect.AnchorMin = new Vector2(0, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(NormalizedValue, FillRect.AnchorMax.Y);
        }
    }
}
