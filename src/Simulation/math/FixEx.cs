using System.Numerics;

namespace Vu;

/// <summary>
/// Conversions between <see cref="Fix2"/> and the engine's single-precision vectors for the view.
/// The simulation plane is the view's ground plane: plane (x, y) is view (x, 0, y).
/// </summary>
public static class FixEx
{
    /// <summary>The view vector (x, 0, y): the plane laid on the ground at height 0.</summary>
    public static Vector3 ToVector3(this Fix2 value) => new(value.x.AsFloat(), 0f, value.y.AsFloat());

    /// <summary>The 2D view vector (x, y).</summary>
    public static Vector2 ToVector2(this Fix2 value) => new(value.x.AsFloat(), value.y.AsFloat());

    /// <summary>The plane vector (x, y), each component by the truncating conversion from float.</summary>
    public static Fix2 ToFix2(this Vector2 value) => new(value.X, value.Y);

    /// <summary>The plane vector (x, z): the view's ground plane back to the plane; the height is dropped.</summary>
    public static Fix2 ToFix2(this Vector3 value) => new(value.X, value.Z);

    /// <summary>The plane vector (x, y) for a view vector that lives in the x/y plane; z is dropped.</summary>
    public static Fix2 ToFix2By2D(this Vector3 value) => new(value.X, value.Y);
}
