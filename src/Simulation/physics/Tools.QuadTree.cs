namespace Vu;

// The quadtree's own box and slot rules, public for the game rules.
public static partial class Tools
{
    /// <summary>The box with its corner at <paramref name="pos"/>: min = pos, max = pos + size.</summary>
    public static Aabb CalculateBox2DAabb(Fix2 pos, Fix2 size) => new(pos, pos + size);

    /// <summary>The box from pos − radius to pos + radius on each axis.</summary>
    public static Aabb CalculateCircle2DAabb(Fix2 pos, FP radius) => new(pos - radius, pos + radius);

    /// <summary>
    /// The child slot of an offset: 1 when bit <paramref name="index"/> of x is set, plus 2 when that bit
    /// of y is set. The mask is the 32-bit 1 shifted by index (modulo 32) widened with its sign.
    /// </summary>
    public static byte GetIndexOn(long x, long y, int index)
    {
        long bit = 1 << index;
        return (byte)(((x & bit) != 0 ? 1 : 0) + ((y & bit) != 0 ? 2 : 0));
    }

    /// <summary>
    /// The child box of slot <paramref name="index"/>: on each axis the upper or lower part, split at the
    /// integer part of the side shifted right by one.
    /// </summary>
    public static Aabb InitRangeByParentAndIndex(Aabb parentAabb, int index)
    {
        FP hx = (FP)((parentAabb.max.x - parentAabb.min.x).AsLong() >> 1);
        FP hy = (FP)((parentAabb.max.y - parentAabb.min.y).AsLong() >> 1);
        var child = default(Aabb);
        if ((index & 1) != 0)
        {
            child.min.x = parentAabb.min.x + hx;
            child.max.x = parentAabb.max.x;
        }
        else
        {
            child.min.x = parentAabb.min.x;
            child.max.x = parentAabb.min.x + hx;
        }

        if ((index & 2) != 0)
        {
            child.min.y = parentAabb.min.y + hy;
            child.max.y = parentAabb.max.y;
        }
        else
        {
            child.min.y = parentAabb.min.y;
            child.max.y = parentAabb.min.y + hy;
        }

        return child;
    }

    /// <summary>
    /// The root side for padded sizes <paramref name="xmax"/> and <paramref name="ymax"/>, and in
    /// <paramref name="log"/> the number of levels. The logarithm is taken in double precision on the
    /// single-precision integer part and rounded to single precision; a power of two keeps its integer
    /// part as side.
    /// </summary>
    public static FP GetFixMax2Power(FP xmax, FP ymax, out int log)
    {
        FP m = xmax;
        if (ymax > xmax) m = ymax;
        int b = m.AsInt();
        float l = (float)(System.Math.Log((double)(float)b) / System.Math.Log(2.0));
        if ((b & (b - 1)) != 0)
        {
            log = (int)(l + 2f);
            return (FP)MathF.Pow(2f, log - 1);
        }

        log = (int)(l + 1f);
        return (FP)m.AsInt();
    }

    /// <summary>True when the mask holds the layer's bit (the 32-bit 1 shifted by layer modulo 32).</summary>
    public static bool IsLayerValid(int layer, int layerMask) => (layerMask & (1 << layer)) != 0;
}
