/*
 * Checks the calls that can fail or that draw random numbers: select and step with wrong
 * arguments, math domain errors, and rnd. The error tests parse first and read Value afterwards,
 * which shows that the text is accepted and only evaluation raises. The rnd tests restart the
 * shared generator, then compare each evaluation with a twin generator that the row's model
 * advances by the same draws.
 */
using Vu.Tests.Entities;
using Vu.Velmora.Exp;
using static Vu.Tests.Math.Expressions.EvalModel;

namespace Vu.Tests.Math.Expressions;

// select, step and rnd write the framework log and draw from the shared generator.
[Collection(StaticStateCollection.Name)]
public class ExpressionBuiltInTests
{
    /// <summary>
    /// The length counts the index argument too, so three choices give length:4. The index is the
    /// first argument floored and held in the int range: -0.5 becomes -1 and 3000000000 becomes
    /// 2147483647. With no arguments both numbers are 0.
    /// </summary>
    public static TheoryData<string, string> CallErrors => new()
    {
        { "select(3, 10, 20, 30)", "select function error, index:3, length:4" },
        { "select(0, 10)", "select function error, index:0, length:2" },
        { "select(-0.5, 10, 20)", "select function error, index:-1, length:3" },
        { "select(3000000000, 10, 20)", "select function error, index:2147483647, length:3" },
        { "select(,)", "select function error, index:0, length:0" },
        { "step(1, 2, 3)", "step function error, length:3" },
        { "step(,)", "step function error, length:0" },
    };

    [Theory]
    [MemberData(nameof(CallErrors))]
    public void Wrong_select_and_step_calls_are_logged_then_raised_when_evaluated(string text, string message)
    {
        foreach (string? culture in ExpressionValueTests.Cultures)
        {
            InCulture(culture, () =>
            {
                // Opened inside the loop, so Assert.Single counts the error of one evaluation and
                // not one per culture.
                using var fw = new FrameworkScope();
                var expression = Expression.Parse(text);
                Assert.Empty(fw.Log.Errors);
                // Assert.Throws wants the exact type, so a derived exception such as
                // ArgumentOutOfRangeException would fail here.
                var error = Assert.Throws<Exception>(() => expression.Value);
                Assert.Equal(message, error.Message);
                Assert.StartsWith(message + "\n", Assert.Single(fw.Log.Errors));
            });
        }
    }

    [Theory]
    [InlineData("acos(2)")]
    [InlineData("asin(0-1.5)")]
    [InlineData("ln(0)")]
    [InlineData("sqrt(0-1)")]
    [InlineData("(0-2) ^ 0.5")]
    [InlineData("1 + max(2, ln(0-3))")]
    public void Math_domain_errors_pass_through_evaluation(string text)
    {
        var expression = Expression.Parse(text);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => expression.Value);
        Assert.Equal("x", error.ParamName);
    }

    /// <summary>
    /// Each model repeats its formula's draws on the twin: one argument scales a plain draw, two
    /// are the bounds of a ranged draw.
    /// </summary>
    public static TheoryData<string, Func<FixRandom, long>> Draws => new()
    {
        { "rnd(5)", twin => FPOracle.Mul(twin.NextFP().RawValue, I(5)) },
        { "rnd(1, 2)", twin => twin.Next(FP.One, 2).RawValue },
        { "rnd(2.5, 0-1)", twin => twin.Next(FP.FromRaw(D(2.5)), -1).RawValue },
        { "rnd(,)", twin => twin.NextFP().RawValue },
        { "rnd(1, 2, 3)", twin => twin.NextFP().RawValue },
        { "rnd(7) + rnd(1, 9)", twin => Sum(FPOracle.Mul(twin.NextFP().RawValue, I(7)), twin.Next(FP.One, 9).RawValue) },
        // Three arguments: one plain draw, not scaled by the first.
        { "rnd(5, 2, 3)", twin => twin.NextFP().RawValue },
        // Operands and arguments are evaluated left to right, the base of a power before its exponent.
        { "(1 + rnd(5)) ^ rnd(1, 3)", twin => Pow(Sum(I(1), FPOracle.Mul(twin.NextFP().RawValue, I(5))), twin.Next(FP.One, 3).RawValue) },
        { "rnd(2) * rnd(1, 3)", twin => Prod(FPOracle.Mul(twin.NextFP().RawValue, I(2)), twin.Next(FP.One, 3).RawValue) },
        { "atan2(rnd(1, 3), rnd(2))", twin => Atan2Of(twin.Next(FP.One, 3).RawValue, FPOracle.Mul(twin.NextFP().RawValue, I(2))) },
    };

    // The model's arguments are evaluated left to right, as the formula's must be.
    private static long Atan2Of(long y, long x) => FixMath.Atan2(FP.FromRaw(y), FP.FromRaw(x)).RawValue;

    [Theory]
    [MemberData(nameof(Draws))]
    public void Rnd_takes_one_draw_of_the_shared_generator_per_call(string text, Func<FixRandom, long> model)
    {
        // The twin must start in the state Init leaves behind, so nothing may draw from the shared
        // generator between here and the first evaluation.
        FixRandom.Init();
        var twin = FixRandom.New(1);
        var expression = Expression.Parse(text);
        // Reading Value again must draw again; a cached result would fail in the second round.
        for (int i = 0; i < 3; i++)
            Assert.Equal(model(twin), expression.Value.RawValue);
        // Equal next draws show that both generators advanced equally far, which also catches an
        // extra draw whose result was dropped.
        Assert.Equal(twin.Next(), FixRandom.CallNext());
    }

    [Fact]
    public void A_two_bound_draw_lies_on_the_thousandth_grid()
    {
        FixRandom.Init();
        var expression = Expression.Parse("rnd(1, 2)");
        for (int i = 0; i < 50; i++)
        {
            FP value = expression.Value;
            // A thousandth is seldom exact in binary, so value * 1000 can miss a whole number
            // slightly; rounding and dividing again must give back the same raw.
            FP thousandths = FP.Round(value * 1000);
            Assert.Equal((thousandths / 1000).RawValue, value.RawValue);
            Assert.InRange(value.RawValue, I(1), I(2));
        }
    }
}
