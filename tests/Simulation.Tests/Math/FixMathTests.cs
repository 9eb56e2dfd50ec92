/*
 * Checks the scalar fixed-point helpers of FixMath by raw value. Simple helpers run from a table
 * of worked cases dispatched by operation name; the splines and SmoothDamp are compared with
 * integer models fed from fixed random seeds, so a failure repeats. SmoothDamp is also run step by
 * step to check its direction and where it comes to rest. The second class writes to the shared
 * static constants and must reset them before it ends.
 */
namespace Vu.Tests.Math;

public class FixMathTests
{
    /// <summary>
    /// Raws carry 32 fraction bits, so this is the value 1 and 5 * Half in the table reads as 2.5.
    /// </summary>
    private const long One = 1L << 32;
    private const long Half = One / 2;

    // (operation, raw arguments, raw result) for the helpers of three arguments or fewer.
    public static TheoryData<string, long[], long> Cases => new()
    {
        { "Clamp", [5 * One, 0, 3 * One], 3 * One },
        { "Clamp", [-One, 0, 3 * One], 0 },
        // The minimum is tested first, so a reversed pair gives min below it and max above it.
        { "Clamp", [2 * One, 3 * One, One], 3 * One },
        { "Clamp", [5 * One, 3 * One, One], One },
        { "Clamp01", [-1], 0 },
        { "Clamp01", [One + 1], One },
        { "Clamp01", [Half], Half },
        { "Min", [2, 3], 2 },
        { "Max", [2, 3], 3 },
        { "Max3", [5, 9, 7], 9 },
        { "Max3", [-5, -9, -7], -5 },
        { "Abs", [long.MinValue], long.MaxValue - 1 },
        { "Floor", [-Half], -One },
        { "Round", [5 * Half], 2 * One },
        { "Ceiling", [-Half], 0 },
        { "Ceiling", [Half], One },
        { "Ceiling", [3 * One], 3 * One },
        { "Sqrt", [2 * One], 6074001000 },
        // MaxValue − MinValue wraps to raw −4 before the absolute value.
        { "Distance", [long.MaxValue - 1, long.MinValue + 2], 4 },
        { "Lerp", [0, 10 * One, 2 * One], 10 * One },
        { "Lerp", [0, 10 * One, -One], 0 },
        { "Lerp", [2 * One, 4 * One, Half], 3 * One },
        { "InverseLerp", [4 * One, 4 * One, 123], 0 },
        { "InverseLerp", [0, 10 * One, 15 * One], One },
        { "InverseLerp", [0, 10 * One, 5 * One], Half },
        { "SmoothStep", [0, One, Half], Half },
        { "SmoothStep", [0, One, 2 * One], One },
        { "Repeat", [370 * One, 360 * One], 10 * One },
        { "Repeat", [-10 * One, 360 * One], 350 * One },
        { "Repeat", [7 * One, 0], 7 * One },
        { "DeltaAngle", [10 * One, 350 * One], -20 * One },
        { "DeltaAngle", [350 * One, 10 * One], 20 * One },
        { "DeltaAngle", [0, 180 * One], 180 * One },
        // 2π here is the doubled raw of π, one step below PiTimes2: a full turn of that size is no turn.
        { "DeltaAngleRad", [0, 2 * FP.PI], 0 },
        { "DeltaAngleRad", [0, FP.PI], FP.PI },
        { "DeltaAngleRad", [0, FP.PI + 1], 1 - FP.PI },
        { "MoveTowards", [0, 10 * One, 3 * One], 3 * One },
        { "MoveTowards", [0, 10 * One, 20 * One], 10 * One },
        { "MoveTowards", [5 * One, 5 * One, -One], 5 * One },
        { "MoveTowards", [0, -10 * One, 3 * One], -3 * One },
    };

    /// <summary>
    /// Several rows fix edge behaviour: Round takes 2.5 to the even 2, Lerp clamps its factor (2
    /// acts as 1), InverseLerp with equal ends gives 0 instead of dividing by zero, Repeat with
    /// length 0 returns its input, and a half turn stays +180 rather than −180.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Helpers_give_their_worked_values(string operation, long[] raws, long expected)
    {
        FP[] a = Array.ConvertAll(raws, FP.FromRaw);
        // Array lengths vary by operation, and each arm indexes only what its helper takes. Max3
        // is the table's own label for the three-argument Max. An unknown name throws, so a
        // misspelt row fails instead of passing unnoticed.
        FP result = operation switch
        {
            "Clamp" => FixMath.Clamp(a[0], a[1], a[2]),
            "Clamp01" => FixMath.Clamp01(a[0]),
            "Min" => FixMath.Min(a[0], a[1]),
            "Max" => FixMath.Max(a[0], a[1]),
            "Max3" => FixMath.Max(a[0], a[1], a[2]),
            "Abs" => FixMath.Abs(a[0]),
            "Floor" => FixMath.Floor(a[0]),
            "Round" => FixMath.Round(a[0]),
            "Ceiling" => FixMath.Ceiling(a[0]),
            "Sqrt" => FixMath.Sqrt(a[0]),
            "Distance" => FixMath.Distance(a[0], a[1]),
            "Lerp" => FixMath.Lerp(a[0], a[1], a[2]),
            "InverseLerp" => FixMath.InverseLerp(a[0], a[1], a[2]),
            "SmoothStep" => FixMath.SmoothStep(a[0], a[1], a[2]),
            "Repeat" => FixMath.Repeat(a[0], a[1]),
            "DeltaAngle" => FixMath.DeltaAngle(a[0], a[1]),
            "DeltaAngleRad" => FixMath.DeltaAngleRad(a[0], a[1]),
            "MoveTowards" => FixMath.MoveTowards(a[0], a[1], a[2]),
            _ => throw new ArgumentException(operation),
        };
        Assert.Equal(expected, result.RawValue);
    }

    /// <summary>
    /// Reads the constants only; the test that writes to them is in the class below.
    /// </summary>
    [Fact]
    public void Constants_hold_their_raws_and_can_be_reassigned()
    {
        Assert.Equal(
            [13493037704, 6746518852, 429497, 74961321, 246083499217, 9223372036854775806],
            new[] { FixMath.Pi, FixMath.PiOver2, FixMath.Epsilon, FixMath.Deg2Rad, FixMath.Rad2Deg, FixMath.Infinity }
                .Select(v => v.RawValue));
        _ = new FixMath();
    }

    [Fact]
    public void Hermite_is_exact_at_both_ends()
    {
        // Small nonzero tangents, so that the end checks also prove that the tangent terms vanish.
        // At 0 only the first value is left; at 1 the coefficients add up to the second value
        // alone, and multiplying by One loses no bits.
        FP a = FP.FromRaw(123456789012), b = FP.FromRaw(-98765432109), t1 = 7, t2 = -3;
        Assert.Equal(a, FixMath.Hermite(a, t1, b, t2, FP.Zero));
        Assert.Equal(b, FixMath.Hermite(a, t1, b, t2, FP.One));
    }

    /// <summary>
    /// Each Mul rounds its product, so an algebraically equal regrouping of the terms can change
    /// the last raw digits. The expectations therefore form the same sums before multiplying, and
    /// must change together with the helpers.
    /// </summary>
    [Fact]
    public void Splines_keep_their_groupings()
    {
        var rng = new Random(6);
        for (int n = 0; n < 300; n++)
        {
            // Values within ±50 keep even the widest sum, with coefficients adding up to 12, at
            // 600 or less, far from overflow.
            long v1 = rng.NextInt64(-50 * One, 50 * One), v2 = rng.NextInt64(-50 * One, 50 * One);
            long v3 = rng.NextInt64(-50 * One, 50 * One), v4 = rng.NextInt64(-50 * One, 50 * One);
            long s = rng.NextInt64(1, One);
            // The cube is built from the already rounded square; multiplying in another order
            // could give a different raw.
            long s2 = FPOracle.Mul(s, s), s3 = FPOracle.Mul(s2, s);

            long hermite = FPOracle.Mul(2 * v1 - 2 * v3 + v4 + v2, s3)
                + FPOracle.Mul(3 * v3 - 3 * v1 - 2 * v2 - v4, s2) + FPOracle.Mul(v2, s) + v1;
            Assert.Equal(hermite, FixMath.Hermite(FP.FromRaw(v1), FP.FromRaw(v2), FP.FromRaw(v3), FP.FromRaw(v4), FP.FromRaw(s)).RawValue);

            // This is twice the curve, which keeps the coefficients whole; the shift in the
            // assertion halves it, rounding toward minus infinity.
            long catmull = 2 * v2 + FPOracle.Mul(v3 - v1, s) + FPOracle.Mul(2 * v1 - 5 * v2 + 4 * v3 - v4, s2)
                + FPOracle.Mul(3 * v2 - v1 - 3 * v3 + v4, s3);
            Assert.Equal(catmull >> 1, FixMath.CatmullRom(FP.FromRaw(v1), FP.FromRaw(v2), FP.FromRaw(v3), FP.FromRaw(v4), FP.FromRaw(s)).RawValue);

            // Here s and s2 are just two independent weights, applied to the offsets of the second
            // and third values from the first.
            long bary = v1 + FPOracle.Mul(v2 - v1, s) + FPOracle.Mul(v3 - v1, s2);
            Assert.Equal(bary, FixMath.Barycentric(FP.FromRaw(v1), FP.FromRaw(v2), FP.FromRaw(v3), FP.FromRaw(s), FP.FromRaw(s2)).RawValue);
        }
    }

    [Fact]
    public void CatmullRom_worked_values()
    {
        // The doubled sum is 2·1 + (2 − 0)·½ + 0 + 0 = 3, and half of it is 1.5.
        Assert.Equal(3 * Half, FixMath.CatmullRom(0, 1, 2, 3, FP.Half).RawValue);
        // Raw 1, 0, 0, raw 1 at one half: the terms floor to −1, 0 and 0, an odd sum of −1 that halves
        // toward minus infinity to −1 (a truncating halving would give 0).
        FP step = FP.FromRaw(1);
        Assert.Equal(-1, FixMath.CatmullRom(step, FP.Zero, FP.Zero, step, FP.Half).RawValue);
    }

    [Fact]
    public void TryMoveTowards_reports_only_the_step_that_arrives()
    {
        FP current = 0;
        var results = new List<bool>();
        while (results.Count < 6)
            results.Add(FixMath.TryMoveTowards(ref current, 10, 3));
        // The value goes 3, 6, 9, then 10: the fourth call stops at the target instead of reaching
        // 12, and calls made while already there keep returning true.
        Assert.Equal([false, false, false, true, true, true], results);
        Assert.Equal((FP)10, current);
    }

    [Fact]
    public void Angle_moves_take_the_short_way_round()
    {
        // From 350 to 10 the short way is +20, so the move goes up. The result is not wrapped back
        // into one turn: arriving gives 370, not 10.
        Assert.Equal((FP)355, FixMath.MoveTowardsAngle(350, 10, 5f));
        Assert.Equal((FP)370, FixMath.MoveTowardsAngle(350, 10, 30f));
        FP current = 350;
        Assert.False(FixMath.TryMoveTowardsAngle(ref current, 10, 15));
        Assert.Equal((FP)365, current);
        Assert.True(FixMath.TryMoveTowardsAngle(ref current, 10, 15));
        Assert.Equal((FP)370, current);
    }

    /// <summary>
    /// Each row also selects an overload through its last two values. The rows cover rising and
    /// falling moves, short and long smoothing times, and a start already on the target.
    /// </summary>
    public static TheoryData<long, long, long, long, long> SmoothDampRuns => new()
    {
        // current, target, smoothTime, maxSpeed (−1: the four-argument form), deltaTime (0: the five-argument form)
        { 0, 10 * One, Half, 100 * One, One / 30 },
        { 0, 10 * One, 3 * One, 2 * One, 0 },
        { 50 * One, -20 * One, One / 10, 1000 * One, One / 60 },
        { 0, 10 * One, 5 * One, -1, 0 },
        { 7 * One, -7 * One, One / 100, -1, 0 },
        { 5 * One, 5 * One, One, One, One / 30 },
    };

    [Theory]
    [MemberData(nameof(SmoothDampRuns))]
    public void SmoothDamp_never_overshoots_and_settles(long current, long target, long smoothTime, long maxSpeed, long deltaTime)
    {
        // velocity is carried from one call to the next by ref; resetting it inside the loop would
        // turn the run into unrelated first steps.
        FP value = FP.FromRaw(current), goal = FP.FromRaw(target), velocity = FP.Zero;
        // The sign folds rising and falling runs into one comparison. It is 0 when the run starts
        // on the target, where both direction checks hold trivially.
        int sign = System.Math.Sign(target - current);
        bool arrived = false;
        // The cap ends runs that never hit the target exactly. Those must have come to rest within
        // One / 1000000, that is 4294 raw steps.
        for (int step = 0; step < 100000 && !arrived; step++)
        {
            FP before = value;
            // maxSpeed is tested first, because the rows for the four-argument form also have a
            // deltaTime of 0.
            value = maxSpeed < 0
                ? FixMath.SmoothDamp(value, goal, ref velocity, FP.FromRaw(smoothTime))
                : deltaTime == 0
                    ? FixMath.SmoothDamp(value, goal, ref velocity, FP.FromRaw(smoothTime), FP.FromRaw(maxSpeed))
                    : FixMath.SmoothDamp(value, goal, ref velocity, FP.FromRaw(smoothTime), FP.FromRaw(maxSpeed), FP.FromRaw(deltaTime));
            Assert.True(System.Math.Sign((goal - value).RawValue) * sign >= 0, $"passed the target at step {step}: {value}");
            Assert.True(System.Math.Sign((value - before).RawValue) * sign >= 0, $"moved away at step {step}");
            arrived = value == goal;
        }
        // Floored products can leave it resting a few hundred raw steps short of the target, never beyond it.
        if (arrived)
            Assert.Equal(FP.Zero, velocity);
        else
            Assert.InRange(System.Math.Abs((goal - value).RawValue), 0, One / 1000000);
    }

    /// <summary>
    /// Smoothing time 1 gives omega 2, so the pull toward a target 10 away is only 20 against a
    /// speed of 1000. The step would land far beyond the target; it must return the target itself
    /// and drop the velocity to zero.
    /// </summary>
    [Theory]
    [InlineData(10, 1000)]
    [InlineData(-10, -1000)]
    public void SmoothDamp_that_would_pass_the_target_returns_it(int target, int speed)
    {
        FP velocity = speed;
        FP output = FixMath.SmoothDamp(0, target, ref velocity, FP.One, 10000, FP.EN1);
        Assert.Equal((FP)target, output);
        Assert.Equal(FP.Zero, velocity);
    }

    [Fact]
    public void SmoothDamp_step_follows_its_formula()
    {
        var rng = new Random(13);
        for (int n = 0; n < 300; n++)
        {
            long current = rng.NextInt64(-100 * One, 100 * One), target = rng.NextInt64(-100 * One, 100 * One);
            // The range of smoothTime reaches below zero on purpose, so the lower bound applied in
            // the model is exercised too.
            long velocity = rng.NextInt64(-20 * One, 20 * One), smoothTime = rng.NextInt64(-One, 4 * One);
            long maxSpeed = rng.NextInt64(0, 50 * One), deltaTime = rng.NextInt64(1, One / 10);

            // Model and helper each update their own copy of the velocity, so both the position
            // and the new velocity can be compared.
            long expectedVelocity = velocity;
            long expected = SmoothDampModel(current, target, ref expectedVelocity, smoothTime, maxSpeed, deltaTime, clamp: true);
            FP actualVelocity = FP.FromRaw(velocity);
            FP actual = FixMath.SmoothDamp(FP.FromRaw(current), FP.FromRaw(target), ref actualVelocity,
                FP.FromRaw(smoothTime), FP.FromRaw(maxSpeed), FP.FromRaw(deltaTime));
            Assert.Equal((expected, expectedVelocity), (actual.RawValue, actualVelocity.RawValue));

            // The four-argument form: a step of 0.01 and no speed limit.
            expectedVelocity = velocity;
            // The speed argument of 0 has no effect here, since clamp is false.
            expected = SmoothDampModel(current, target, ref expectedVelocity, smoothTime, 0, 42949673, clamp: false);
            actualVelocity = FP.FromRaw(velocity);
            actual = FixMath.SmoothDamp(FP.FromRaw(current), FP.FromRaw(target), ref actualVelocity, FP.FromRaw(smoothTime));
            Assert.Equal((expected, expectedVelocity), (actual.RawValue, actualVelocity.RawValue));
        }
    }

    /// <summary>
    /// Computes one step on raws with the same order of products as FixMath.SmoothDamp, so results
    /// must match to the last bit. With clamp false, maxSpeed is ignored. The velocity is read and
    /// then replaced.
    /// </summary>
    private static long SmoothDampModel(long current, long target, ref long velocity, long smoothTime, long maxSpeed, long deltaTime, bool clamp)
    {
        const long c2 = 2061584256, c3 = 1009317312; // 0.48f and 0.235f as raws
        // The floor, about 0.0001, keeps the division below away from zero and negative times.
        smoothTime = System.Math.Max(429497, smoothTime);
        long omega = FPOracle.Div(2 * One, smoothTime);
        long x = FPOracle.Mul(omega, deltaTime);
        // Approximates the decay e^−x by 1 / (1 + x + 0.48x² + 0.235x³); at x = 1 that is 1 /
        // 2.715, about 0.368. Products run left to right, each one rounded.
        long exp = FPOracle.Div(One, One + x + FPOracle.Mul(FPOracle.Mul(x, c2), x) + FPOracle.Mul(FPOracle.Mul(FPOracle.Mul(x, c3), x), x));
        long change = current - target;
        // The real target is kept because target is moved below when the distance gets limited.
        long goal = target;
        if (clamp)
        {
            // Speed 2 with smoothing time 3 allows a distance of 6: going from 0 to 10, change is
            // cut from −10 to −6 and the step aims at 6.
            long maxChange = FPOracle.Mul(maxSpeed, smoothTime);
            change = change < -maxChange ? -maxChange : change > maxChange ? maxChange : change;
        }
        target = current - change;
        long temp = FPOracle.Mul(velocity + FPOracle.Mul(omega, change), deltaTime);
        // temp must be taken from the old velocity, so this assignment has to come after it.
        velocity = FPOracle.Mul(velocity - FPOracle.Mul(omega, temp), exp);
        long output = target + FPOracle.Mul(change + temp, exp);
        // Both sides true means a rising move that went past the goal; both false means a falling
        // move that reached or passed it, or a start on the goal that did not rise.
        if ((goal - current > 0) == (output > goal))
        {
            output = goal;
            velocity = 0;
        }
        return output;
    }
}

/// <summary>The six constants are writable statics: the game may reassign them, tests put them back.</summary>
[Collection(StaticStateCollection.Name)]
public class FixMathConstantTests
{
    [Fact]
    public void Reassigned_constants_hold_until_reset()
    {
        try
        {
            // Raw 3 and zero are far from the real constants, so a missed reset could not go
            // unnoticed in the final comparison.
            FixMath.Pi = FP.FromRaw(3);
            FixMath.Infinity = FP.Zero;
            Assert.Equal(3, FixMath.Pi.RawValue);
            Assert.Equal(0, FixMath.Infinity.RawValue);
        }
        finally
        {
            // Runs even when an assertion above fails, so the changed values do not leak into
            // other tests that read these statics.
            FixMath.ResetConstants();
        }
        // Comparing all six after the reset shows that it restores the two changed constants and
        // leaves the other four at their values.
        Assert.Equal(
            [13493037704, 6746518852, 429497, 74961321, 246083499217, 9223372036854775806],
            new[] { FixMath.Pi, FixMath.PiOver2, FixMath.Epsilon, FixMath.Deg2Rad, FixMath.Rad2Deg, FixMath.Infinity }
                .Select(v => v.RawValue));
    }
}
