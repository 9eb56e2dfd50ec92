/*
 * Pairs each fixed-point operation with the same formula on doubles, so that the ratio within a
 * category shows the cost of fixed point. Setup runs before the timed methods and fills matching
 * arrays: item i of a fixed-point array holds the same value, up to rounding, as the group of 3,
 * 9, 16 or 4 doubles at index i in its flat twin. The timed methods only read these arrays, so
 * they can repeat in any order without a reset. Each folds its results into a returned sum, which
 * keeps the JIT from dropping the work as dead code.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Vu;

namespace Simulation.Bench.Math;

/// <summary>
/// The 3D vector, the 3x3 and 4x4 matrices and the quaternion, per operation, each against the same
/// formula on doubles in the same run (read the ratios, not the times; every row should allocate nothing).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class Math3DBench
{
    /// <summary>
    /// Serves as the item count of the arrays and as OperationsPerInvoke, by which BenchmarkDotNet
    /// divides the measured time, so the figures are per operation and not per pass.
    /// </summary>
    private const int N = 256;

    private readonly Fix3[] _vectors = new Fix3[N];
    /// <summary>
    /// Vector i sits at 3i, 3i + 1 and 3i + 2; the double matrices and quaternions are laid out the
    /// same way with strides of 9, 16 and 4.
    /// </summary>
    private readonly double[] _dVectors = new double[3 * N];
    private readonly FixMatrix[] _m3 = new FixMatrix[N];
    private readonly double[] _dM3 = new double[9 * N];
    private readonly FixMatrix4x4[] _m4 = new FixMatrix4x4[N];
    private readonly double[] _dM4 = new double[16 * N];
    private readonly FixQuaternion[] _quaternions = new FixQuaternion[N];
    private readonly double[] _dQuaternions = new double[4 * N];

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed repeats the same data in every run. The order of the draws matters too:
        // adding or moving a call to Next changes all values drawn after it.
        var random = new Random(27);
        // Maps a draw from [0, 1) to [-limit, limit): with limit 4, a draw of 0 gives -4, 0.5
        // gives 0 and 0.75 gives 2.
        double Next(double limit) => random.NextDouble() * 2 * limit - limit;
        for (int i = 0; i < N; i++)
        {
            // Components within ±1000, so no sum of squares wraps; matrix elements within ±4.
            for (int k = 0; k < 3; k++)
                _dVectors[3 * i + k] = Next(1000);
            _vectors[i] = new Fix3(_dVectors[3 * i], _dVectors[3 * i + 1], _dVectors[3 * i + 2]);
            for (int k = 0; k < 9; k++)
                _dM3[9 * i + k] = Next(4);
            var e = _dM3.AsSpan(9 * i, 9);
            _m3[i] = new FixMatrix(e[0], e[1], e[2], e[3], e[4], e[5], e[6], e[7], e[8]);
            for (int k = 0; k < 16; k++)
                _dM4[16 * i + k] = Next(4);
            var f = _dM4.AsSpan(16 * i, 16);
            _m4[i] = new FixMatrix4x4(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11],
                f[12], f[13], f[14], f[15]);
            // Unlike the vectors and matrices, the quaternion is made in fixed point first and
            // then converted to doubles, so both sides rotate and interpolate with the same
            // rotations.
            FixQuaternion q = FixQuaternion.Euler(Next(180), Next(180), Next(180));
            _quaternions[i] = q;
            (_dQuaternions[4 * i], _dQuaternions[4 * i + 1], _dQuaternions[4 * i + 2], _dQuaternions[4 * i + 3]) =
                ((double)q.x, (double)q.y, (double)q.z, (double)q.w);
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Normalize")]
    public double NormalizeDouble()
    {
        double sum = 0;
        var v = _dVectors;
        for (int i = 0; i < v.Length; i += 3)
        {
            // One division and three multiplications replace three divisions: (3, 0, 4) has r =
            // 0.2 and adds 0.6 + 0 + 0.8 = 1.4.
            double r = 1.0 / System.Math.Sqrt(v[i] * v[i] + v[i + 1] * v[i + 1] + v[i + 2] * v[i + 2]);
            sum += v[i] * r + v[i + 1] * r + v[i + 2] * r;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Normalize")]
    public FP NormalizeFix3()
    {
        FP sum = FP.Zero;
        foreach (Fix3 v in _vectors)
        {
            Fix3 n = v.normalized;
            sum += n.x + n.y + n.z;
        }
        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Cross")]
    public double CrossDouble()
    {
        double sum = 0;
        var v = _dVectors;
        // Starts at the second vector because each is crossed with its predecessor. CrossFix3
        // walks the same 255 pairs in the same operand order, which the ratio depends on.
        for (int i = 3; i < v.Length; i += 3)
        {
            int j = i - 3;
            sum += (v[i + 1] * v[j + 2] - v[i + 2] * v[j + 1]) + (v[i + 2] * v[j] - v[i] * v[j + 2])
                + (v[i] * v[j + 1] - v[i + 1] * v[j]);
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Cross")]
    public FP CrossFix3()
    {
        FP sum = FP.Zero;
        var v = _vectors;
        for (int i = 1; i < v.Length; i++)
        {
            Fix3 c = Fix3.Cross(v[i], v[i - 1]);
            sum += c.x + c.y + c.z;
        }
        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Product3x3")]
    public double Product3Double() => ProductDouble(_dM3, 3);

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Product3x3")]
    public FP Product3Fix()
    {
        FP sum = FP.Zero;
        var m = _m3;
        for (int i = 1; i < m.Length; i++)
        {
            // The later matrix is the left operand, as in ProductDouble; keep the two in step,
            // since a matrix product depends on the order.
            FixMatrix p = m[i] * m[i - 1];
            sum += p.M11 + p.M22 + p.M33 + p.M13;
        }
        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Product4x4")]
    public double Product4Double() => ProductDouble(_dM4, 4);

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Product4x4")]
    public FP Product4Fix()
    {
        FP sum = FP.Zero;
        var m = _m4;
        for (int i = 1; i < m.Length; i++)
        {
            FixMatrix4x4 p = m[i] * m[i - 1];
            sum += p.M11 + p.M22 + p.M33 + p.M44;
        }
        return sum;
    }

    // The products of neighbouring n×n matrices in a flat array, summing a few elements of each.
    private static double ProductDouble(double[] flat, int n)
    {
        double sum = 0;
        int size = n * n;
        // Holds one product of up to 4×4; with n = 3 only the first nine entries are used, and a
        // larger n would index past the end and throw. It is allocated outside the loop because
        // stack memory is released only on return.
        Span<double> p = stackalloc double[16];
        for (int s = size; s < flat.Length; s += size)
        {
            var a = flat.AsSpan(s, size);
            var b = flat.AsSpan(s - size, size);
            for (int i = 0; i < n; i++)
                for (int j = 0; j < n; j++)
                {
                    double e = 0;
                    for (int k = 0; k < n; k++)
                        e += a[i * n + k] * b[k * n + j];
                    p[i * n + j] = e;
                }
            // The indices work for both sizes: n = 3 reads 0, 4 and 8, n = 4 reads 0, 5 and 15,
            // all on the diagonal.
            sum += p[0] + p[n + 1] + p[size - 1];
        }
        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Inverse4x4")]
    public double InverseDouble()
    {
        // Gauss-Jordan with partial pivoting on a 4x8 block.
        double sum = 0;
        // Columns 0 to 3 hold the matrix and columns 4 to 7 the identity; the row operations that
        // turn the left half into the identity turn the right half into the inverse.
        Span<double> g = stackalloc double[32];
        for (int s = 0; s < _dM4.Length; s += 16)
        {
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 8; c++)
                    g[r * 8 + c] = c < 4 ? _dM4[s + r * 4 + c] : (c - 4 == r ? 1 : 0);
            for (int col = 0; col < 4; col++)
            {
                // Looks for the largest absolute value from row col downwards, since dividing by a
                // small pivot magnifies rounding errors. Rows above col already hold finished
                // pivots and must stay in place.
                int pivot = col;
                for (int r = col + 1; r < 4; r++)
                    if (System.Math.Abs(g[r * 8 + col]) > System.Math.Abs(g[pivot * 8 + col]))
                        pivot = r;
                for (int c = 0; c < 8; c++)
                    (g[col * 8 + c], g[pivot * 8 + c]) = (g[pivot * 8 + c], g[col * 8 + c]);
                // Read before the scaling loop, which overwrites the pivot itself when c reaches
                // col.
                double inv = 1.0 / g[col * 8 + col];
                for (int c = 0; c < 8; c++)
                    g[col * 8 + c] *= inv;
                for (int r = 0; r < 4; r++)
                {
                    if (r == col)
                        continue;
                    // Copied first because the loop clears this very element at c = col, and the
                    // columns after it still need the factor. With a pivot row of 1, 2 and a row
                    // of 3, 7, f = 3 leaves 0, 1.
                    double f = g[r * 8 + col];
                    for (int c = 0; c < 8; c++)
                        g[r * 8 + c] -= f * g[col * 8 + c];
                }
            }
            // Row r of the inverse has its diagonal element at 8r + 4 + r, hence 4, 13, 22 and 31,
            // matching M11 to M44 in InverseFix.
            sum += g[4] + g[13] + g[22] + g[31];
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Inverse4x4")]
    public FP InverseFix()
    {
        FP sum = FP.Zero;
        foreach (FixMatrix4x4 m in _m4)
        {
            FixMatrix4x4 r = FixMatrix4x4.Inverse(m);
            sum += r.M11 + r.M22 + r.M33 + r.M44;
        }
        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("RotateVector")]
    public double RotateDouble()
    {
        double sum = 0;
        var q = _dQuaternions;
        var v = _dVectors;
        for (int i = 0; i < N; i++)
        {
            double x = q[4 * i], y = q[4 * i + 1], z = q[4 * i + 2], w = q[4 * i + 3];
            double vx = v[3 * i], vy = v[3 * i + 1], vz = v[3 * i + 2];
            // Expands the unit quaternion into rotation matrix entries, each built from doubled
            // products. A quarter turn about z has z = w = √½, so zz and wz are 1 and (vx, vy, vz)
            // becomes (-vy, vx, vz).
            double X = 2 * x, Y = 2 * y, Z = 2 * z;
            double xx = x * X, yy = y * Y, zz = z * Z, xy = x * Y, xz = x * Z, yz = y * Z, wx = w * X, wy = w * Y, wz = w * Z;
            sum += (1 - (yy + zz)) * vx + (xy - wz) * vy + (xz + wy) * vz
                + (xy + wz) * vx + (1 - (xx + zz)) * vy + (yz - wx) * vz
                + (xz - wy) * vx + (yz + wx) * vy + (1 - (xx + yy)) * vz;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("RotateVector")]
    public FP RotateFix()
    {
        FP sum = FP.Zero;
        var q = _quaternions;
        var v = _vectors;
        for (int i = 0; i < N; i++)
        {
            Fix3 r = q[i] * v[i];
            sum += r.x + r.y + r.z;
        }
        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Slerp")]
    public double SlerpDouble()
    {
        double sum = 0, t = 0.3;
        var q = _dQuaternions;
        for (int i = 4; i < q.Length; i += 4)
        {
            int j = i - 4;
            double d = q[i] * q[j] + q[i + 1] * q[j + 1] + q[i + 2] * q[j + 2] + q[i + 3] * q[j + 3];
            // A quaternion and its negative are the same rotation, so a negative dot product flips
            // the second one to follow the shorter arc.
            double sign = d < 0 ? -1 : 1;
            // Rounding can lift the dot product of two nearly equal unit quaternions just above 1,
            // where Acos returns NaN; the cap prevents that.
            double theta = System.Math.Acos(System.Math.Min(1, d * sign));
            double sine = System.Math.Sin(theta);
            // The weights of the two ends: for an angle of 60° and t = 0.3, a is sin 42° / sin 60°
            // ≈ 0.773 and b is sin 18° / sin 60° ≈ 0.357.
            double a = System.Math.Sin((1 - t) * theta) / sine, b = sign * System.Math.Sin(t * theta) / sine;
            sum += (q[i] * a + q[j] * b) + (q[i + 1] * a + q[j + 1] * b) + (q[i + 2] * a + q[j + 2] * b) + (q[i + 3] * a + q[j + 3] * b);
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Slerp")]
    public FP SlerpFix()
    {
        // Multiplies before dividing because raw values are integers and 3 / 10 alone would be 0;
        // the result matches the 0.3 of SlerpDouble to within one raw step.
        FP sum = FP.Zero, t = FP.FromRaw(FP.ONE * 3 / 10);
        var q = _quaternions;
        for (int i = 1; i < q.Length; i++)
        {
            FixQuaternion r = FixQuaternion.Slerp(q[i], q[i - 1], t);
            sum += r.x + r.y + r.z + r.w;
        }
        return sum;
    }
}
