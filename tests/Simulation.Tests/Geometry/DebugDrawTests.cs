/*
 * Draws shapes through the static DebugDraw and checks the lines that come out. Each test instance
 * owns a ViewCapture that records the lines, and Lines reads them back in the order they were
 * drawn, so an index or a Skip and Take range picks out one part of a shape. A change in drawing
 * order or in the 20 segments of a circle therefore breaks these tests even if the picture looks
 * the same. Dispose ends the capture, which changes static engine state and so needs the shared
 * collection.
 */
using System.Numerics;
using Engine;

namespace Vu.Tests.Geometry;

[Collection(StaticStateCollection.Name)]
public sealed class DebugDrawTests : IDisposable
{
    private readonly ViewCapture view = new();
    private static readonly Color C = Color.Green;

    public void Dispose() => view.Dispose();

    private IReadOnlyList<DebugLine> Lines => view.Lines.Lines;

    /// <summary>
    /// Compares by distance, since points that come from sine and cosine carry single-precision
    /// rounding. Values that are only added or copied are compared exactly elsewhere.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A circle has 20 lines. The cylinder's 60 are two end circles and 20 side lines, and the
    /// prim's 61 are one long line and a 60-line sphere.
    /// </summary>
    public static TheoryData<string, int> Counts => new()
    {
        { "rect", 4 }, { "rect4", 4 }, { "rectxz", 4 }, { "circle", 20 }, { "sphere", 60 },
        { "cylinder", 60 }, { "capsule", 100 }, { "prim", 61 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Each_shape_draws_its_number_of_lines_with_the_given_duration(string shape, int count)
    {
        // The circle is drawn without a duration argument, so its lines must carry the default of
        // 0.
        float duration = shape == "circle" ? 0f : 2.5f;
        switch (shape)
        {
            case "rect": DebugDraw.DrawRect(Vector2.Zero, Vector2.One, C, duration); break;
            case "rect4": DebugDraw.DrawRect(Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, C, duration); break;
            case "rectxz": DebugDraw.DrawRectXZ(Vector2.Zero, Vector2.One, C, duration); break;
            case "circle": DebugDraw.DrawCircle(Vector3.Zero, Vector3.UnitZ, 1f, C); break;
            case "sphere": DebugDraw.DrawSphere(Vector3.Zero, 1f, C, duration); break;
            case "cylinder": DebugDraw.DrawCylinder(Vector3.Zero, Vector3.UnitY, 1f, 2f, C, duration); break;
            case "capsule": DebugDraw.DrawCapsule(Vector3.Zero, Vector3.UnitX, 0.5f, 3f, C, duration); break;
            case "prim": DebugDraw.DrawPrim(new Ray(Vector3.One, Vector3.UnitX), C, duration); break;
        }
        Assert.Equal(count, Lines.Count);
        Assert.All(Lines, l => Assert.Equal(duration, l.Duration));
        Assert.All(Lines, l => Assert.Equal(C, l.Color));
    }

    [Fact]
    public void Rectangles_run_counter_clockwise_from_min_and_the_ground_form_lies_in_xz()
    {
        DebugDraw.DrawRect(new Vector2(1, 2), new Vector2(3, 5), C, 0);
        DebugDraw.DrawRectXZ(new Vector2(1, 2), new Vector2(3, 5), C, 0);
        Vector3[] xy = [new(1, 2, 0), new(3, 2, 0), new(3, 5, 0), new(1, 5, 0)];
        Vector3[] xz = [new(1, 0, 2), new(3, 0, 2), new(3, 0, 5), new(1, 0, 5)];
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(xy[i], Lines[i].From);
            Assert.Equal(xy[(i + 1) % 4], Lines[i].To);
            Assert.Equal(xz[i], Lines[4 + i].From);
            Assert.Equal(xz[(i + 1) % 4], Lines[4 + i].To);
        }
    }

    [Fact]
    public void Circle_about_z_starts_on_plus_x_and_turns_counter_clockwise_back_to_the_start()
    {
        Vector3 c = new(1, 2, 3);
        DebugDraw.DrawCircle(c, Vector3.UnitZ, 2f, C);
        Assert.Equal(c + new Vector3(2, 0, 0), Lines[0].From);
        // One step is 2π / 20, a full turn over 20 segments.
        float a = 0.31415927f;
        Near(c + new Vector3(2 * MathF.Cos(a), 2 * MathF.Sin(a), 0), Lines[0].To);
        Assert.True(Lines[0].To.Y > c.Y);
        Near(c + new Vector3(2, 0, 0), Lines[19].To);
        // Neighbouring segments must share the very same point, so this comparison has no
        // tolerance.
        for (int i = 1; i < 20; i++) Assert.Equal(Lines[i - 1].To, Lines[i].From);
        Assert.All(Lines, l => Assert.Equal(c.Z, l.To.Z));
    }

    /// <summary>
    /// The cross product of up with a vertical normal is zero and gives no direction in the
    /// circle's plane, so another axis is needed.
    /// </summary>
    [Fact]
    public void A_vertical_normal_takes_left_as_the_auxiliary_axis()
    {
        // v1 = left × up = (0, 0, −1): the circle starts at centre + (0, 0, −r) in the ground plane.
        DebugDraw.DrawCircle(Vector3.Zero, Vector3.UnitY, 1f, C);
        Near(new Vector3(0, 0, -1), Lines[0].From);
        Assert.All(Lines, l => Assert.Equal(0f, l.To.Y, 5));
    }

    [Fact]
    public void Prim_draws_a_thousand_direction_lengths_then_a_small_sphere()
    {
        // The direction is not normalised: length 2 times 1000 gives y = 2000. The sphere's first
        // line starts 0.03 from the origin of the ray, which is its radius.
        DebugDraw.DrawPrim(new Ray(new Vector3(1, 0, 0), new Vector3(0, 2, 0)), C, 0);
        Assert.Equal(new Vector3(1, 0, 0), Lines[0].From);
        Assert.Equal(new Vector3(1, 2000, 0), Lines[0].To);
        Assert.Equal(new Vector3(1.03f, 0, 0), Lines[1].From);
    }

    [Fact]
    public void Cylinder_has_end_circles_at_both_heights_and_side_lines_between()
    {
        // The height is measured from the centre to each end, so 2 gives circles at z = −2 and z =
        // 2, a total of 4.
        DebugDraw.DrawCylinder(Vector3.Zero, Vector3.UnitZ, 1f, 2f, C, 0);
        Assert.All(Lines.Take(20), l => Assert.Equal(-2f, l.To.Z, 5));
        Assert.All(Lines.Skip(20).Take(20), l => Assert.Equal(2f, l.To.Z, 5));
        Assert.All(Lines.Skip(40), l =>
        {
            Assert.Equal(-2f, l.From.Z, 5);
            Assert.Equal(2f, l.To.Z, 5);
            Assert.Equal(1f, new Vector2(l.From.X, l.From.Y).Length(), 5);
        });
        Near(new Vector3(1, 0, -2), Lines[40].From);
    }

    /// <summary>
    /// The directions have unit length, as the expected cap centres are computed from them
    /// directly. Both vertical ones are included because there a cross product with up is zero.
    /// </summary>
    public static TheoryData<float, float, float> CapsuleDirections => new()
    {
        { 0, 1, 0 }, { 0, -1, 0 }, { 1, 0, 0 }, { 0.70710677f, 0.70710677f, 0 }, { 0, 0.6f, 0.8f },
    };

    [Theory]
    [MemberData(nameof(CapsuleDirections))]
    public void Capsule_caps_are_round_circles_through_the_axis_for_every_direction(float x, float y, float z)
    {
        Vector3 dir = new(x, y, z);
        Vector3 center = new(1, 1, 1);
        const float radius = 0.5f, height = 3f;
        DebugDraw.DrawCapsule(center, dir, radius, height, C, 0);
        Assert.Equal(100, Lines.Count);
        Vector3 top = center + dir * 1f, bottom = center - dir * 1f; // h = 3 − 1 = 2, half 1
        foreach (var (cap, lines) in new[] { (top, Lines.Take(20)), (bottom, Lines.Skip(20).Take(20)) })
        {
            foreach (var l in lines)
            {
                // Normalising a zero vector gives NaN, which this check reports before the
                // distance is compared.
                Assert.True(float.IsFinite(l.To.X) && float.IsFinite(l.To.Y) && float.IsFinite(l.To.Z));
                Assert.Equal(radius, Vector3.Distance(cap, l.To), 4);
            }
        }
        // The cap circles start along the axis: centre + dir × r.
        Near(top + dir * radius, Lines[0].From);
    }

    [Fact]
    public void Capsule_of_height_twice_the_radius_has_coinciding_caps()
    {
        // The straight part is 2 − 2 × 1 = 0 long, so both cap centres fall on the capsule's
        // centre.
        DebugDraw.DrawCapsule(Vector3.Zero, Vector3.UnitY, 1f, 2f, C, 0);
        for (int i = 0; i < 20; i++) Near(Lines[i].To, Lines[20 + i].To);
    }
}
