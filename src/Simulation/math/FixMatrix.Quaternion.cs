namespace Vu;

public partial struct FixMatrix
{
    /// <summary>
    /// The row-vector rotation matrix of a quaternion, which is not normalised first; each pair of
    /// products is summed, then the sum doubled.
    /// </summary>
    public static FixMatrix CreateFromQuaternion(FixQuaternion quaternion)
    {
        FP x = quaternion.x, y = quaternion.y, z = quaternion.z, w = quaternion.w;
        FP two = new(2);
        return new(
            FP.One - two * (z * z + y * y), two * (w * z + x * y), two * (x * z - w * y),
            two * (x * y - w * z), FP.One - two * (z * z + x * x), two * (w * x + z * y),
            two * (w * y + x * z), two * (z * y - w * x), FP.One - two * (y * y + x * x));
    }

    /// <summary>The rotation matrix of a quaternion, written to <paramref name="result"/>.</summary>
    public static void CreateFromQuaternion(ref FixQuaternion quaternion, out FixMatrix result) =>
        result = CreateFromQuaternion(quaternion);

    /// <summary>The rotation matrix of <see cref="FixQuaternion.CreateFromYawPitchRoll"/> (radians).</summary>
    public static FixMatrix CreateFromYawPitchRoll(FP yaw, FP pitch, FP roll)
    {
        FixQuaternion.CreateFromYawPitchRoll(yaw, pitch, roll, out FixQuaternion q);
        return CreateFromQuaternion(q);
    }
}
