/*
 * Checks what happens to names in a formula that are neither numbers nor registered: they become
 * parameters that start at 0 and keep the value last set. Values are set by name, on the parameter
 * node or by position through a delegate, and are seen through Value, MultiValue or the printed
 * text. Tests that set nothing rely on the start at 0.
 */
using Vu.Velmora.Exp;
using static Vu.Tests.Math.Expressions.EvalModel;

namespace Vu.Tests.Math.Expressions;

public class ExpressionParameterTests
{
    /// <summary>
    /// Names are case-sensitive, so in "pi + PI" only the lower-case one is a parameter.
    /// </summary>
    public static TheoryData<string, string[]> Names => new()
    {
        { "a + b", ["a", "b"] },
        { "b * a + b - a / b ^ a", ["b", "a"] },
        { "sin(x) + max(y, x, z)", ["x", "y", "z"] },
        // Any text that is no number, blank-free and not a registered name is a parameter.
        { "1e-5", ["1e"] },
        { "pi + PI", ["pi"] },
        { "1)", ["1)"] },
        { "x.y2 * _ * ä", ["x.y2", "_", "ä"] },
        { "a;b", ["a;b"] },
        { "a\tb", ["a\tb"] },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Parameters_are_listed_once_in_order_of_first_use(string text, string[] names)
    {
        var expression = Expression.Parse(text);
        Assert.Equal(names, expression.ParameterList.Select(p => p.Name));
        // Key order is not part of the check, so both sides are sorted, ordinally to stay
        // independent of the culture.
        Assert.Equal(names.Order(StringComparer.Ordinal), expression.Parameters.Keys.Order(StringComparer.Ordinal));
        foreach (Parameter parameter in expression.ParameterList)
            Assert.Same(parameter, expression.Parameters[parameter.Name]);
    }

    [Fact]
    public void SetParam_sets_known_names_only()
    {
        var expression = Expression.Parse("a + b");
        Assert.True(expression.SetParam("a", 2));
        Assert.True(expression.SetParam("b", 3));
        Assert.Equal(I(5), expression.Value.RawValue);

        // An unknown name, or a known one in another case, returns false and adds no entry, so the
        // count and the value stay as they were.
        Assert.False(expression.SetParam("c", 7));
        Assert.False(expression.SetParam("A", 7));
        Assert.Equal(2, expression.Parameters.Count);
        Assert.Equal(I(5), expression.Value.RawValue);
    }

    [Fact]
    public void A_minus_after_e_splits_the_number_into_a_parameter()
    {
        var expression = Expression.Parse("1e-5");
        // The text is the parameter "1e" minus 5: 0 - 5 = -5 at first, then 7 - 5 = 2.
        Assert.Equal(I(-5), expression.Value.RawValue);
        expression.SetParam("1e", 7);
        Assert.Equal(I(2), expression.Value.RawValue);
    }

    [Fact]
    public void Shared_parameter_nodes_see_one_value_and_expressions_do_not_share()
    {
        // One parser makes both expressions, so a parameter node kept between parses would carry
        // the 3 into the second. The first gives 3 × 3 + 3 = 12.
        var parser = new ExpressionParser();
        var first = parser.EvaluateExpression("x * x + x");
        var second = parser.EvaluateExpression("x");
        first.ParameterList[0].Value = 3;
        Assert.Equal(Sum(Prod(I(3), I(3)), I(3)), first.Value.RawValue);
        Assert.Equal(0, second.Value.RawValue);
    }

    [Fact]
    public void Delegates_set_parameters_by_position_and_keep_the_rest()
    {
        var expression = Expression.Parse("a + b");
        ExpressionDelegate call = expression.ToDelegate("b", "x", "a");
        // The values go to b, x and a in that order; x is not in the formula, so its 9 is ignored
        // and the sum is 3 + 2.
        Assert.Equal(I(5), call([3, 9, 2]).RawValue);
        // Only b is given, so a keeps 2 from the call before: 7 + 2 = 9. The empty call below
        // changes nothing and gives 9 again.
        Assert.Equal(I(9), call([7]).RawValue);
        Assert.Equal(I(7), expression.Parameters["b"].Value.RawValue);
        Assert.Equal(I(9), call([]).RawValue);
        // A value beyond the listed names is ignored: 1 + 3 = 4.
        Assert.Equal(I(4), expression.ToDelegate("a", "b")([1, 3, 5]).RawValue);
        Assert.False(expression.Parameters.ContainsKey("x"));
        Assert.Throws<NullReferenceException>(() => call(null!));
    }

    [Fact]
    public void Multi_result_delegates_return_each_list_value()
    {
        var list = Expression.Parse("a, a * 2, b");
        MultiResultDelegate call = list.ToMultiResultDelegate("b", "a");
        // The positions are b = 4 and a = 3, so the list a, a * 2, b gives 3, 6, 4. A formula that
        // is no list gives null instead of an array.
        Assert.Equal(new[] { I(3), I(6), I(4) }, call([4, 3])!.Select(v => v.RawValue));
        Assert.Null(Expression.Parse("a + b").ToMultiResultDelegate("a")([1]));
    }

    [Fact]
    public void Negation_saturates_the_raw_minimum_as_the_number_does()
    {
        var expression = Expression.Parse("-a");
        // The raw minimum has no positive counterpart in a long, and plain negation would wrap
        // back to it. One step above it, negation is exact.
        expression.SetParam("a", FP.FromRaw(long.MinValue));
        Assert.Equal(FP.MaxValue.RawValue, expression.Value.RawValue);
        expression.SetParam("a", FP.FromRaw(long.MinValue + 1));
        Assert.Equal(long.MaxValue, expression.Value.RawValue);
    }

    [Fact]
    public void Division_by_zero_multiplies_by_minus_one()
    {
        // Division multiplies by the reciprocal, and the reciprocal of 0 acts as -1, so 5 / 0 is 5
        // × -1.
        var expression = Expression.Parse("a / 0");
        expression.SetParam("a", 5);
        Assert.Equal(I(-5), expression.Value.RawValue);
    }

    [Fact]
    public void An_expression_without_a_tree_raises_null_reference_errors()
    {
        var empty = new Expression();
        Assert.Throws<NullReferenceException>(() => empty.Value);
        Assert.Throws<NullReferenceException>(() => empty.ToString());
        Assert.Null(empty.MultiValue);
        // A whole expression can serve as an operand in another tree: 2 + 3 = 5.
        empty.ExpressionTree = new OperationSum([new Number(2), Expression.Parse("3")]);
        Assert.Equal(I(5), empty.Value.RawValue);
    }

    /// <summary>
    /// Each row holds the text, the names to set, their values and the printed form; names left
    /// unset print as 0. Bracketed sums inside a sum merge into it, a difference prints as a sum
    /// with a negated term, and a quotient as a product with a reciprocal.
    /// </summary>
    public static TheoryData<string, string[], int[], string> Texts => new()
    {
        { "a + b", ["a", "b"], [2, 3], "( a[2] + b[3] )" },
        { "a - b", [], [], "( a[0] + ( -b[0] ) )" },
        { "a / b", [], [], "( a[0] * ( 1/b[0] ) )" },
        { "2 ^ x", [], [], "( 2^x[0] )" },
        { "PI", [], [], "PI" },
        { "sin(x)", [], [], "sin( x[0] )" },
        { "a + (b + c)", [], [], "( a[0] + b[0] + c[0] )" },
        { "(a + b) + c", [], [], "( a[0] + b[0] + c[0] )" },
        { "(a + b) * (c + d)", [], [], "( ( a[0] + b[0] ) * ( c[0] + d[0] ) )" },
        { "x * 2.5 + 0.1", ["x"], [-1], "( ( x[-1] * 2.5 ) + 0.1 )" },
        { "1/3", [], [], "( 1 * ( 1/3 ) )" },
        { "-x", [], [], "( -x[0] )" },
        { "1, 2, max(x, 3)", [], [], "1, 2, max( x[0], 3 )" },
        { "e + 1000000 + 0.25", [], [], "( e + 1000000 + 0.25 )" },
        { "10000000", [], [], "1E+07" },
        // A sum or difference of one piece is that piece; a quotient is always a product.
        { "a +", [], [], "a[0]" },
        { "a -", [], [], "a[0]" },
        { "a /", [], [], "( a[0] )" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Text_forms_show_the_tree_in_every_culture(string text, string[] names, int[] values, string printed)
    {
        foreach (string? culture in ExpressionValueTests.Cultures)
        {
            InCulture(culture, () =>
            {
                // Parsed and printed under the same culture, so both reading and writing "2.5"
                // must ignore a decimal comma.
                var expression = Expression.Parse(text);
                for (int i = 0; i < names.Length; i++)
                    expression.SetParam(names[i], values[i]);
                Assert.Equal(printed, expression.ToString());
            });
        }
    }
}
