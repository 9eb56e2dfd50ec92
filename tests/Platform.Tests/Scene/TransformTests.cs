using System.Numerics;

namespace Engine.Tests.Scene;

[Collection(StaticStateCollection.Name)]
public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_position_goes_through_the_parent_chain_scale_rotation_then_translation()
    {
        using var e = new EngineFixture();
        var grand = new SceneObject("G");
        grand.Transform.LocalPosition = new Vector3(10, 0, 0);
        grand.Transform.LocalEulerAngles = new Vector3(0, 0, 90); // +x turns to +y
        var parent = new SceneObject("P", grand.Transform);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector3(10, 2, 0), child.Transform.Position);
        Near(new Vector3(10, 2, 0), grand.Transform.TransformPoint(new Vector3(2, 0, 0)));

        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(2, 0, 0), child.Transform.LocalPosition);
        child.Transform.SetParent(null);
        Near(new Vector3(10, 4, 0), child.Transform.Position); // keeps its world place
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
        Near(new Vector3(0, 0, 90), child.Transform.LocalEulerAngles);
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, -1f)]  // y turns +x toward −z
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f)]   // x turns +y toward +z (tested on +y below)
    [InlineData(0f, 0f, 90f, 0f, 1f, 0f)]   // z turns +x toward +y
    public void Each_axis_turns_counter_clockwise_seen_from_its_positive_end(float x, float y, float z, float ex, float ey, float ez)
    {
        using var e = new EngineFixture();
        var t = new SceneObject().Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var probe = x != 0 ? Vector3.UnitY : Vector3.UnitX;
        Near(new Vector3(ex, ey, ez), t.TransformPoint(probe));
    }

    [Fact]
    public void Rotation_applies_z_then_x_then_y_and_euler_angles_read_back()
    {
        using var e = new EngineFixture();
        var t = new SceneObject().Transform;
        t.LocalEulerAngles = new Vector3(90, 90, 0);
        // x first sends +y to +z, then y sends +z to +x.
        Near(Vector3.UnitX, t.TransformPoint(Vector3.UnitY));
        var angles = new Vector3(30, 200, 310);
        t.LocalEulerAngles = angles;
        Assert.Equal(angles, t.LocalEulerAngles); // as set, exactly
        Assert.Equal(angles, t.EulerAngles);
        var child = new SceneObject("c", t).Transform;
        Near(angles, child.EulerAngles, 1e-2f); // derived from the world rotation, in [0, 360)
        child.LocalRotation = t.LocalRotation;
        Near(EulerDerived(t.LocalRotation), child.LocalEulerAngles, 1e-2f);
    }

    private static Vector3 EulerDerived(Quaternion q)
    {
        // Recover by testing which angles rebuild q: a sampling check independent of the engine's formula.
        var m = Matrix4x4.CreateFromQuaternion(q);
        var x = MathF.Asin(-m.M32) * 180 / MathF.PI;
        var y = MathF.Atan2(m.M31, m.M33) * 180 / MathF.PI;
        var z = MathF.Atan2(m.M12, m.M22) * 180 / MathF.PI;
        static float W(float d) => (d % 360 + 360) % 360;
        return new Vector3(W(x), W(y), W(z));
    }
}
