namespace Vu;

/// <summary>
/// The deterministic random generator: a 32-bit Mersenne Twister (MT19937) with integer ranges, <see cref="FP"/>
/// ranges on a 0.001 grid and in-place shuffles. Equal seeds give equal sequences on every device. Not thread-safe:
/// a generator, the shared <see cref="instance"/> included, belongs to one thread.
/// </summary>
public partial class FixRandom
{
    private const int MAX_RAND_INT = 2147483647;

    private static readonly FP Thousand = 1000;

    /// <summary>The shared generator, seeded with 1 when the type is first used.</summary>
    public static FixRandom instance { get; private set; } = New(1);

    /// <summary>The largest value <see cref="Next()"/> returns: 2147483647.</summary>
    public static int MaxRandomInt => MAX_RAND_INT;

    /// <summary>A value in [0, 1] from the shared generator (one draw).</summary>
    public static FP value => instance.NextFP();

    private FixRandom(int seed) => InitGenrand((uint)seed);

    private FixRandom() => InitGenrand(ClockSeed());

    private FixRandom(int[] init) => InitByArray(ToKey(init));

    /// <summary>A new generator seeded with <paramref name="seed"/> (its bits taken as unsigned).</summary>
    public static FixRandom New(int seed) => new(seed);

    /// <summary>Replaces the shared generator by a fresh one seeded with 1.</summary>
    internal static void Init() => instance = New(1);

    /// <summary>Reseeds from the current millisecond of the clock (0 to 999): not reproducible.</summary>
    public void Initialize() => InitGenrand(ClockSeed());

    /// <summary>Reseeds with <paramref name="seed"/>, as <see cref="New"/>.</summary>
    public void Initialize(int seed) => InitGenrand((uint)seed);

    /// <summary>Reseeds with a key of one or more words (each taken as unsigned).</summary>
    /// <exception cref="ArgumentNullException"><paramref name="init"/> is null.</exception>
    /// <exception cref="ArgumentException"><paramref name="init"/> is empty; the state is left unchanged.</exception>
    public void Initialize(int[] init) => InitByArray(ToKey(init));

    /// <summary>The next draw: a value in [0, 2147483647] (one draw).</summary>
    public int Next() => (int)(NextUInt32() >> 1);

    /// <summary>The next draw of the shared generator.</summary>
    public static int CallNext() => instance.Next();

    /// <summary>
    /// A value in [lo, hi) for lo and hi the smaller and the larger bound (one draw). Equal bounds return that bound.
    /// </summary>
    public int Next(int minValue, int maxValue)
    {
        int lo = minValue < maxValue ? minValue : maxValue;
        int hi = minValue < maxValue ? maxValue : minValue;
        int range = hi - lo;
        int r = Next();
        // The draw is consumed either way, so equal bounds keep the sequence in step.
        if (range == 0)
            return lo;
        // r ≥ 0 and the remainder takes its sign: never negative, even when the span wrapped.
        return lo + r % range;
    }

    /// <summary><see cref="Next(int, int)"/> on the shared generator.</summary>
    public static int Range(int minValue, int maxValue) => instance.Next(minValue, maxValue);

    /// <summary>A value in [0, 1], both ends included, on steps of about 2^-31 (one draw).</summary>
    public FP NextFP() => new FP(Next()) / new FP(MAX_RAND_INT);

    /// <summary>
    /// A value between the bounds, each taken to thousandths toward minus infinity, on the 0.001 grid; the upper
    /// bound only when the draw is the largest (one draw).
    /// </summary>
    public FP Next(FP minValue, FP maxValue)
    {
        int a = (minValue * Thousand).AsInt();
        int b = (maxValue * Thousand).AsInt();
        int lo = a < b ? a : b;
        int hi = a < b ? b : a;
        FP span = new FP(hi - lo);
        FP u = NextFP();
        return FP.Floor(span * u + new FP(lo)) / Thousand;
    }

    /// <summary><see cref="Next(FP, FP)"/> on the shared generator.</summary>
    public static FP Range(FP minValue, FP maxValue) => instance.Next(minValue, maxValue);

    /// <summary><see cref="Next(FP, FP)"/> on the shared generator, each bound converted by truncation.</summary>
    public static FP Range(float minValue, float maxValue) => instance.Next((FP)minValue, (FP)maxValue);

    private static uint ClockSeed() => (uint)DateTime.Now.Millisecond;

    private static uint[] ToKey(int[] init)
    {
        ArgumentNullException.ThrowIfNull(init);
        // Rejected before the state is touched: an empty key would leave a half-seeded generator behind.
        if (init.Length == 0)
            throw new ArgumentException("The seed key must hold at least one element.", nameof(init));
        var key = new uint[init.Length];
        for (int i = 0; i < init.Length; i++)
            key[i] = (uint)init[i];
        return key;
    }
}
