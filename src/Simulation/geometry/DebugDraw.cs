using System.Numerics;
using Engine;

namespace Vu;

/// <summary>
/// Outlines of shapes drawn with the engine's debug lines: rectangles, closed four-corner polygons,
/// circles in any plane, wire spheres, rays, capsules and cylinders. View-side single precision only;
/// nothing feeds back into the simulation.
/// </summary>
public class DebugDraw
{
    private const int Segments = 20;

    // 2π / 20 as the single-precision constant the outlines have always used.
    private const float AngleStep = 0.31415927f;

    private static readonly Vector3 Right = new(1f, 0f, 0f);
    private static readonly Vector3 Left = new(-1f, 0f, 0f);
    private static readonly Vector3 Up = new(0f, 1f, 0f);
    private static readonly Vector3 Down = new(0f, -1f, 0f);
    private static readonly Vector3 Forward = new(0f, 0f, 1f);
    private static readonly Color White = new(1f, 1f, 1f, 1f);

    /// <summary>The four edges of the rectangle <paramref name="min"/>–<paramref name="max"/> in the plane z = 0.</summary>
    public static void DrawRect(Vector2 min, Vector2 max, Color color, float duration) =>
        DrawRect(min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y), color, duration);

    /// <summary>The closed outline corner0 → corner1 → corner2 → corner3 → corner0 in the plane z = 0.</summary>
    public static void DrawRect(Vector2 corner0, Vector2 corner1, Vector2 corner2, Vector2 corner3, Color color, float duration)
    {
        Vector3 a = new(corner0, 0f), b = new(corner1, 0f), c = new(corner2, 0f), d = new(corner3, 0f);
        DebugLines.Draw(a, b, color, duration);
        DebugLines.Draw(b, c, color, duration);
        DebugLines.Draw(c, d, color, duration);
        DebugLines.Draw(d, a, color, duration);
    }

    /// <summary>The rectangle of <see cref="DrawRect(Vector2, Vector2, Color, float)"/> laid on the ground: (x, y) at (x, 0, y).</summary>
    public static void DrawRectXZ(Vector2 min, Vector2 max, Color color, float duration)
    {
        Vector3 a = new(min.X, 0f, min.Y), b = new(max.X, 0f, min.Y), c = new(max.X, 0f, max.Y), d = new(min.X, 0f, max.Y);
        DebugLines.Draw(a, b, color, duration);
        DebugLines.Draw(b, c, color, duration);
        DebugLines.Draw(c, d, color, duration);
        DebugLines.Draw(d, a, color, duration);
    }

    /// <summary>A 20-segment circle around <paramref name="center"/> in the plane of <paramref name="normal"/>, for one frame.</summary>
    public static void DrawCircle(Vector3 center, Vector3 normal, float radius, Color color)
    {
        CalculatePlaneVectorsFromNormal(normal, out Vector3 v1, out Vector3 v2);
        DrawCircleInternal(center, v1, v2, radius, color, 0f);
    }

    /// <summary>A white wire sphere for one frame.</summary>
    public static void DrawSphere(Vector3 center, float radius) => DrawSphere(center, radius, White, 0f);

    /// <summary>A wire sphere: three 20-segment circles in the x/y, z/y and x/z planes.</summary>
    public static void DrawSphere(Vector3 center, float radius, Color color, float duration)
    {
        DrawCircleInternal(center, Right, Up, radius, color, duration);
        DrawCircleInternal(center, Forward, Up, radius, color, duration);
        DrawCircleInternal(center, Right, Forward, radius, color, duration);
    }

    /// <summary>The ray as a line of 1000 direction lengths, with a small sphere at its origin.</summary>
    public static void DrawPrim(Ray ray, Color color, float duration)
    {
        DebugLines.Draw(ray.Origin, ray.Origin + ray.Direction * 1000f, color, duration);
        DrawSphere(ray.Origin, 0.03f, color, duration);
    }

    /// <summary>
    /// A capsule along <paramref name="dir"/> (expected to be a unit vector) of total length
    /// <paramref name="height"/>: two circles outlining the caps in a plane through the axis, and the
    /// cylinder of the straight part.
    /// </summary>
    public static void DrawCapsule(Vector3 center, Vector3 dir, float radius, float height, Color color, float duration)
    {
        // Up serves as the auxiliary axis unless dir lies along it (either way); then left does, so
        // the cap plane never degenerates. The plane vector is normalised so the caps keep their shape.
        Vector3 axis = Angle(dir, Up) > 0.001f && Angle(dir, Down) > 0.001f ? Up : Left;
        float h = height - (radius + radius);
        Vector3 w = NormalizeOrZero(Vector3.Cross(dir, axis));
        DrawCircleInternal(center + dir * h * 0.5f, dir, w, radius, color, duration);
        DrawCircleInternal(center - dir * h * 0.5f, dir, w, radius, color, duration);
        DrawCylinder(center, dir, radius, h * 0.5f, color, duration);
    }

    /// <summary>A cylinder: the two end circles and 20 side lines.</summary>
    public static void DrawCylinder(Vector3 center, Vector3 normal, float radius, float halfHeight, Color color, float duration)
    {
        CalculatePlaneVectorsFromNormal(normal, out Vector3 v1, out Vector3 v2);
        Vector3 offset = normal * halfHeight;
        DrawCircleInternal(center - offset, v1, v2, radius, color, duration);
        DrawCircleInternal(center + offset, v1, v2, radius, color, duration);
        for (int i = 0; i < Segments; i++)
        {
            float angle = i * AngleStep;
            Vector3 p = center + v1 * (MathF.Cos(angle) * radius) + v2 * (MathF.Sin(angle) * radius);
            DebugLines.Draw(p - offset, p + offset, color, duration);
        }
    }

    private static void CalculatePlaneVectorsFromNormal(Vector3 normal, out Vector3 v1, out Vector3 v2)
    {
        Vector3 a = MathF.Abs(Vector3.Dot(normal, Up)) >= 0.99f ? Left : Up;
        v1 = NormalizeOrZero(Vector3.Cross(a, normal));
        v2 = Vector3.Cross(normal, v1);
    }

    private static void DrawCircleInternal(Vector3 center, Vector3 v1, Vector3 v2, float radius, Color color, float duration)
    {
        Vector3 prev = center + v1 * radius;
        for (int i = 1; i <= Segments; i++)
        {
            float angle = i * AngleStep;
            Vector3 p = center + v1 * (MathF.Cos(angle) * radius) + v2 * (MathF.Sin(angle) * radius);
            DebugLines.Draw(prev, p, color, duration);
            prev = p;
        }
    }

    private static Vector3 NormalizeOrZero(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    // The angle in degrees between two vectors; 0 when either is (nearly) zero.
    private static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
            return 0f;
        float dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * 57.29578f;
    }
}
