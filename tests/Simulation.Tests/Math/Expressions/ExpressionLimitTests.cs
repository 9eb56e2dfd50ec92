/*
 * Builds formulas by repeating a piece and checks both sides of the parser's depth limit, texts
 * that must be refused and long flat texts that must pass. The last test runs parsing, evaluation
 * and printing on a thread with a small stack, to show that a tree of the greatest allowed depth
 * fits all three.
 */
using System.Text;
using Vu.Velmora.Exp;
using static Vu.Tests.Math.Expressions.EvalModel;

namespace Vu.Tests.Math.Expressions;

// Parsing nests one call per bracket level, operator split and "^"; past 256 levels the text is refused, so no
// text can overflow the stack, and flat texts of any length still parse.
public class ExpressionLimitTests
{
    /// <summary>
    /// An incomplete formula such as "2*" gives this message too, so the limit is shown by pairs of
    /// texts that differ by one level.
    /// </summary>
    private const string UnexpectedEnd = "Reached unexpected end within the parsing tree";
    private const string BadToken = "Can't parse substitude token";

    private static string Repeat(string piece, int count) => new StringBuilder(piece.Length * count).Insert(0, piece, count).ToString();

    /// <summary>
    /// Adds one ")" per repetition, so the opening piece must hold exactly one "(".
    /// </summary>
    private static string Nested(string open, int count, string inner) => Repeat(open, count) + inner + Repeat(")", count);

    [Fact]
    public void Depth_256_parses_and_257_is_refused()
    {
        // The innermost number takes a level itself, so 255 brackets reach 256; the last operand
        // of a "^" chain counts the same way.
        Assert.Equal(I(1), ExpressionParser.Eval(Nested("(", 255, "1")).RawValue);
        Assert.Equal(UnexpectedEnd, ParseError(Nested("(", 256, "1")));
        Assert.Equal(UnexpectedEnd, ParseError(Repeat("1^", 256) + "1"));
        Assert.Null(ParseError(Repeat("1^", 255) + "1"));
    }

    /// <summary>
    /// Each doubling group names the entry before it twice, so full expansion would give 2^40
    /// copies of 1; entering an entry only once stops that.
    /// </summary>
    public static TheoryData<string, string, string> HugeTexts => new()
    {
        { "30,000 nested brackets", Nested("(", 30_000, "1"), UnexpectedEnd },
        { "a 30,000 power chain", Repeat("2^", 30_000) + "2", UnexpectedEnd },
        { "15,000 nested negations", Nested("-(", 15_000, "1"), UnexpectedEnd },
        { "15,000 nested calls", Nested("abs(", 15_000, "1"), UnexpectedEnd },
        { "40 doubling groups", "(1)" + string.Concat(Enumerable.Range(0, 40).Select(i => $"+(&{i};+&{i};)")), BadToken },
        { "a group naming itself", "(&0;)", BadToken },
    };

    [Theory]
    [MemberData(nameof(HugeTexts))]
    public void Texts_beyond_the_limits_raise_a_parse_error(string what, string text, string message)
    {
        Assert.True(Equals(message, ParseError(text)), what);
    }

    [Fact]
    public void Flat_texts_have_no_length_limit()
    {
        // The values count the pieces, so a lost one would show: 1 and 29,999 more make 30,000,
        // and 1 less 9,999 makes -9,998.
        Assert.Equal(I(30_000), ExpressionParser.Eval("1" + Repeat("+1", 29_999)).RawValue);
        Assert.Equal(I(16_384), ExpressionParser.Eval("(1)" + Repeat("+(1)", 16_383)).RawValue);
        Assert.Equal(I(-9_998), ExpressionParser.Eval("1" + Repeat("-1", 9_999)).RawValue);
    }

    // Each row reaches depth 256 exactly (one more bracket around it fails). "(" costs one parse level, an
    // operator or call before a bracket two (the operand, then its token); "mixed" is 28 × 9 levels + 4.
    public static TheoryData<string, string, long> DeepFormulas => new()
    {
        { "brackets", Nested("(", 255, "x"), I(1) },
        { "powers", Repeat("1^", 255) + "x", One },
        { "calls", Nested("abs(", 127, "(x)"), I(1) },
        { "negations", Nested("-(", 127, "(x)"), I(-1) },
        { "reciprocals", Nested("1/(", 127, "(x)"), I(1) },
        { "mixed", Repeat("max(-(2^(1/((", 28) + "(((x)))" + Repeat(")))))", 28), MixedModel(28) },
    };

    // max(-(2^(1/x)), 0) applied n times to x = 1.
    private static long MixedModel(int n)
    {
        // The first round gives max(-(2^1), 0) = 0. Later rounds take the reciprocal of 0 and
        // still end at 0, because a negated power of 2 is not above 0.
        long v = I(1);
        for (int i = 0; i < n; i++)
            v = System.Math.Max(Neg(Pow(I(2), Prod(I(1), Recip(v)))), 0);
        return v;
    }

    [Theory]
    [MemberData(nameof(DeepFormulas))]
    public void Formulas_at_the_limit_parse_evaluate_and_print_on_a_small_stack(string what, string text, long expected)
    {
        Exception? failure = null;
        string? printed = null, deeper = null;
        FP value = default;
        var thread = new Thread(() =>
        {
            // An exception that escaped this thread would end the test process, so it is kept and
            // asserted after Join.
            try
            {
                var expression = Expression.Parse(text);
                expression.SetParam("x", 1);
                value = expression.Value;
                printed = expression.ToString();
                // Tried on the same small stack, so the refusal has to fit in it as well.
                deeper = ParseError("(" + text + ")");
            }
            catch (Exception e)
            {
                failure = e;
            }
        }, 256 * 1024);
        thread.Start();
        thread.Join();

        Assert.True(failure == null, $"{what}: {failure}");
        Assert.Equal(expected, value.RawValue);
        Assert.Contains("x[1]", printed);
        Assert.Equal(UnexpectedEnd, deeper);
    }
}
