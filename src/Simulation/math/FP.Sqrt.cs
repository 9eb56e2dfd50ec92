namespace Vu;

public partial struct FP
{
    /// <summary>The square root, rounded to the nearest raw step.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="x"/> is negative.</exception>
    public static FP Sqrt(FP x)
    {
        long raw = x._serializedValue;
        if (raw < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(x), "Negative value passed to Sqrt");
        }

        return new((long)SqrtRaw((ulong)raw));
    }

    // The integer r nearest to sqrt(raw · 2^32); ties cannot occur because that root is never an odd
    // multiple of 1/2. Math.Sqrt gets within one step (the relative error of the double root is about
    // 2^-52 on a root below 2^48), and one exact integer test settles it: r is nearest exactly when
    // r^2 - r < N <= r^2 + r for N = raw · 2^32.
    private static ulong SqrtRaw(ulong raw)
    {
        if (raw == 0)
        {
            return 0;
        }

        ulong root = (ulong)Math.Round(Math.Sqrt(raw * 4294967296.0));
        UInt128 n = (UInt128)raw << 32;
        UInt128 square = (UInt128)root * root;
        if (n > square + root)
        {
            root++;
        }
        else if (n <= square - root)
        {
            root--;
        }

        return root;
    }
}
