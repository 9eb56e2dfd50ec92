namespace Vu;

public partial struct FP
{
    /// <summary>Table tangent of <paramref name="x"/> radians, interpolated linearly between neighbouring entries.</summary>
    public static FP Tan(FP x)
    {
        long r = x._serializedValue % PI;
        bool flip = r < 0;
        long a = flip ? -r : r;
        if (a > PI_OVER_2)
        {
            flip = !flip;
            a = PI - a;
        }

        FP rawIndex = FromRaw(a) * LutInterval;
        FP rounded = Round(rawIndex);
        FP err = FromRaw(rawIndex._serializedValue - rounded._serializedValue);
        int i = (int)(rounded._serializedValue >> FRACTIONAL_PLACES);
        int j = i + Sign(err);

        long[] table = FixMath.TanLut;
        long n = table[i];
        long s = table[j];
        // The slope is taken as the absolute step whichever way err points, as the stored results expect.
        long value = n + (err * Abs(FromRaw(n - s)))._serializedValue;
        return FromRaw(flip ? -value : value);
    }
}
