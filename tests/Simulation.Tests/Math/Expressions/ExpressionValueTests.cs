/*
 * Compares formulas with exact raw values built from EvalModel, and bad texts with the parser's
 * messages. The theories run each row through the culture loop. The facts cover what a single text
 * cannot show: a parser reused after a failure, list values, a constant read at evaluation time,
 * and names registered on one parser. Raws have 32 fraction bits, so I(n) is n shifted left by 32,
 * and a result that is one raw step off fails.
 */
using Vu.Velmora.Exp;
using static Vu.Tests.Math.Expressions.EvalModel;

namespace Vu.Tests.Math.Expressions;

// Formulas without parameters against the evaluation order on the number models; every row also runs under
// cultures whose decimal separator is "," (de-DE) and whose minus sign is U+2212 (sv-SE). "PI" reads FixMath.Pi,
// which other tests of the collection reassign.
[Collection(StaticStateCollection.Name)]
public class ExpressionValueTests
{
    /// <summary>
    /// These are π, π / 2 and ln 2 times 2^32 with the fraction cut off; π × 2^32 is about
    /// 13493037704.5.
    /// </summary>
    private const long PiRaw = 13493037704, PiOver2Raw = 6746518852, Ln2Raw = 2977044471;

    /// <summary>
    /// Null runs under the culture the thread already has. Other test classes loop over this array
    /// too, so a culture added here widens their tests as well.
    /// </summary>
    public static readonly string?[] Cultures = [null, "de-DE", "sv-SE"];

    /// <summary>
    /// An operator split earlier binds more loosely, so 2 * 3 / 4 is 2 × (3 × 1/4), while "^"
    /// groups to the right: 2 ^ 3 ^ 2 is 2 ^ 9. For 2 / 3, the reciprocal raw 1431655765 doubled
    /// gives 2863311530. The step rows give 1 when the first argument is at least the second, which
    /// counts as 0 when missing: step(1, 2) is 0 and step(2, 2) is 1.
    /// </summary>
    public static TheoryData<string, long> Values => new()
    {
        // Precedence is the split order: "," then "+", "-", "*", "/", "^".
        { "1 + 2 * 3", Sum(I(1), Prod(I(2), I(3))) },
        { "2 * 3 + 4", Sum(Prod(I(2), I(3)), I(4)) },
        { "2 - 3 - 4", Sum(I(2), Neg(I(3)), Neg(I(4))) },
        { "8 / 2 / 2", Prod(I(8), Recip(I(2)), Recip(I(2))) },
        { "2 * 3 / 4", Prod(I(2), Prod(I(3), Recip(I(4)))) },
        { "10 / 2 ^ 2", Prod(I(10), Recip(Pow(I(2), I(2)))) },
        { "2 ^ 3 * 0.7", Prod(Pow(I(2), I(3)), D(0.7)) },
        { "2 ^ 1 ^ 3", Pow(I(2), Pow(I(1), I(3))) },
        { "2 ^ 3 ^ 2", Pow(I(2), Pow(I(3), I(2))) },
        { "-2 ^ 2", Neg(Pow(I(2), I(2))) },
        { "2^(0-1)", Pow(I(2), Sum(I(0), Neg(I(1)))) },
        { "2 * (3 + 4)", Prod(I(2), Sum(I(3), I(4))) },
        { "1 - -2", Sum(I(1), Neg(I(2))) },
        { "1 +", I(1) },
        // No operand at all: an empty sum.
        { " - ", 0 },
        { "/ 4", Prod(Recip(I(4))) },
        { "7 /", I(7) },
        // Each reciprocal is rounded before multiplying: one raw step below the division 2 / 3.
        { "2 / 3", 2863311530 },
        { "0.1", 429496729 },
        { "1.5e1", I(15) },
        { "2.5E2 * 4", Prod(D(250), I(4)) },
        { "NaN", 0 },
        { "Infinity", long.MinValue },
        { "1, 2, 3", I(1) },
        { "PI", PiRaw },
        { "PI / 2", Prod(PiRaw, Recip(I(2))) },
        { "e", Ln2Raw },
        // Calls: missing arguments are 0, extra ones are ignored.
        { "min(3, 5)", I(3) },
        { "min(5, 3, 1)", I(3) },
        { "max(3)", I(3) },
        { "max(-3)", 0 },
        { "atan2(1, 0)", PiOver2Raw },
        { "atan2(0.5, 2)", FixMath.Atan2(FP.FromRaw(D(0.5)), FP.FromRaw(I(2))).RawValue },
        { "sqrt(2)", FPOracle.Sqrt(I(2)) },
        { "abs(-3)", I(3) },
        { "ln(3)", Fn(FixMath.Ln, I(3)) },
        { "floor(2.5)", I(2) },
        { "ceiling(2.25)", I(3) },
        { "round(2.5)", FPOracle.Round(D(2.5)) },
        { "round(3.5)", FPOracle.Round(D(3.5)) },
        { "sin(1)", Fn(FixMath.Sin, I(1)) },
        { "cos(1)", Fn(FixMath.Cos, I(1)) },
        { "tan(0.5)", Fn(FixMath.Tan, D(0.5)) },
        { "asin(0.5)", Fn(FixMath.Asin, D(0.5)) },
        { "acos(0.5)", Fn(FixMath.Acos, D(0.5)) },
        { "atan(2)", Fn(FixMath.Atan, I(2)) },
        { "max(min(5, 2), 1) * 3", Prod(I(2), I(3)) },
        { "select(1, 10, 20, 30)", I(20) },
        { "select(2.9, 10, 20, 30)", I(30) },
        { "step(2)", One },
        { "step(0)", One },
        { "step(-1)", 0 },
        { "step(1, 2)", 0 },
        { "step(2, 2)", One },
        // A name that is no function is dropped before a bracket token, and text after the token is ignored.
        { "foo(3)", I(3) },
        { "sin (2)", I(2) },
        { "PI(2)", I(2) },
        { "2(3)", I(3) },
        { "(2)(3)", I(2) },
        { "(1))", I(1) },
        { "min((3, 5))", I(3) },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Formula_gives_the_modelled_raw_in_every_culture(string text, long expected)
    {
        foreach (string? culture in Cultures)
        {
            InCulture(culture, () =>
            {
                // The static and the instance entry point must agree, so both are checked against
                // the same raw.
                Assert.Equal(expected, ExpressionParser.Eval(text).RawValue);
                Assert.Equal(expected, new ExpressionParser().Evaluate(text).RawValue);
            });
        }
    }

    /// <summary>
    /// "2*-3" fails because the minus is split first and leaves "2*" without a right operand.
    /// Brackets are replaced by tokens of the form "&amp;n;", where n is the entry's index from 0,
    /// so a typed token must name an existing entry in plain ASCII digits. 4294967296 is 2^32,
    /// which would wrap to entry 0 if the index overflowed 32 bits.
    /// </summary>
    public static TheoryData<string, string> Errors => new()
    {
        { "2*-3", "Reached unexpected end within the parsing tree" },
        { "2^-1", "Reached unexpected end within the parsing tree" },
        { "2*", "Reached unexpected end within the parsing tree" },
        { "2^", "Reached unexpected end within the parsing tree" },
        { "", "Reached unexpected end within the parsing tree" },
        { "  ", "Reached unexpected end within the parsing tree" },
        { "1 2", "Reached unexpected end within the parsing tree" },
        { "sin", "Reached unexpected end within the parsing tree" },
        { "()", "Bracket not closed!" },
        { "(1", "Bracket not closed!" },
        { "(1) + ((2)", "Bracket not closed!" },
        { "max(()", "Bracket not closed!" },
        { "&0;", "Can't parse substitude token" },
        { "&1;(1)", "Can't parse substitude token" },
        { "a&b", "Can't parse substitude token" },
        { "&;", "Can't parse substitude token" },
        { "& 0;", "Can't parse substitude token" },
        { "&0 ;", "Can't parse substitude token" },
        { "&x;", "Can't parse substitude token" },
        { "&\u0663;", "Can't parse substitude token" },
        { "(1)*&4294967296;", "Can't parse substitude token" },
        // A ";" before the first "&".
        { ";&0;", "Can't parse substitude token" },
        { "ab;c&0;", "Can't parse substitude token" },
        // A bracket entry is entered at most once: hand-typed tokens naming one again fail.
        { "(1)+&0;", "Can't parse substitude token" },
        { "(2)*&0;", "Can't parse substitude token" },
        { "(&0;)", "Can't parse substitude token" },
        { "(1)+(&0;+&0;)", "Can't parse substitude token" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void Bad_text_raises_the_parse_error(string text, string message)
    {
        // ParseError returns null for a text that parses, so a row that stopped failing would show
        // up here too.
        foreach (string? culture in Cultures)
            InCulture(culture, () => Assert.Equal(message, ParseError(text)));
    }

    [Fact]
    public void A_failed_parse_leaves_nothing_behind_for_the_next_text()
    {
        var parser = new ExpressionParser();
        // Each text has a closed bracket before its error, so an entry left behind would let "&0;"
        // parse as 1, 5 or 7.
        foreach (string failing in new[] { "(1) + (2", "(5) + 2*", "(7)*(8)^-1" })
        {
            Assert.Throws<ExpressionParser.ParseException>(() => parser.EvaluateExpression(failing));
            var error = Assert.Throws<ExpressionParser.ParseException>(() => parser.EvaluateExpression("&0;"));
            // The reused parser must refuse the token with the same message as a separate parse
            // that has no earlier text.
            Assert.Equal(ParseError("&0;"), error.Message);
        }

        // After six failed parses the entries must count from 0 again, or the two brackets would
        // not give 3 × 4 = 12.
        Assert.Equal(I(12), parser.Evaluate("(3)*(4)").RawValue);
    }

    [Fact]
    public void List_values_are_each_elements_value_and_other_trees_have_none()
    {
        // The blank piece between the commas is dropped, so four pieces give three values, the
        // last being 4 - 6 = -2.
        var list = Expression.Parse("1, 2 * 3, , 4 - 6");
        Assert.Equal(I(1), list.Value.RawValue);
        Assert.Equal(new[] { I(1), I(6), I(-2) }, list.MultiValue!.Select(v => v.RawValue));
        Assert.Null(Expression.Parse("1 + 2").MultiValue);
        // A lone comma makes a list without elements: MultiValue is empty and not null, and Value
        // is 0.
        Assert.Empty(Expression.Parse(",").MultiValue!);
        // A single piece beside a comma is still a list.
        Assert.Equal(new[] { I(5) }, Expression.Parse("5,").MultiValue!.Select(v => v.RawValue));
        Assert.Equal(0, Expression.Parse(",").Value.RawValue);
    }

    [Fact]
    public void A_lists_value_evaluates_only_its_first_element()
    {
        // The second and third elements would both raise, so a Value of 2 shows that neither was
        // evaluated.
        var list = Expression.Parse("2, acos(5), 1 + step(1, 2, 3)");
        Assert.Equal(I(2), list.Value.RawValue);
        // MultiValue evaluates in order, so the domain error of acos comes before the step error
        // is reached.
        Assert.Equal("x", Assert.Throws<ArgumentOutOfRangeException>(() => list.MultiValue).ParamName);
    }

    [Fact]
    public void PI_reads_the_writable_constant_at_every_evaluation()
    {
        var expression = Expression.Parse("PI * 2");
        try
        {
            Assert.Equal(Prod(PiRaw, I(2)), expression.Value.RawValue);
            // Changed after parsing, so a constant stored in the tree would still give the old
            // product. Raw 3 times 2 is raw 6.
            FixMath.Pi = FP.FromRaw(3);
            Assert.Equal(6, expression.Value.RawValue);
        }
        finally
        {
            // Pi is static and other tests read it, so it must be restored even when an assertion
            // fails.
            FixMath.ResetConstants();
        }
    }

    [Fact]
    public void Registered_names_replace_and_remove_built_ins_for_later_parses()
    {
        var parser = new ExpressionParser();
        // Built before the names change; it must keep the built-in sin and max and still give 0 +
        // 5 when read later.
        var before = parser.EvaluateExpression("sin(0) + max(3, 5)");
        // Both lambdas capture this variable and not its value, so changing it later shows whether
        // they run at each evaluation.
        long scale = 2;
        parser.AddFunc("sin", p => p[0] * scale);
        parser.AddConst("g", () => FP.FromRaw(scale));
        parser.RemoveFunc("max");
        parser.RemoveConst("PI");
        // Removing a name that was never registered must not raise.
        parser.RemoveConst("nothing");

        var after = parser.EvaluateExpression("sin(3) + max(3, 5) + g + PI");
        Assert.Equal(I(5), before.Value.RawValue);
        // sin(3) is 3 × 2 = 6. With max removed, its name is dropped and the bracket list (3, 5)
        // gives its first value, 3. The constant g adds raw 2, and PI, now an ordinary parameter,
        // adds 0.
        Assert.Equal(Sum(I(6), I(3), 2, 0), after.Value.RawValue);
        scale = 4;
        // The same tree follows the new scale without another parse: 3 × 4 = 12 from sin and raw 4
        // from g.
        Assert.Equal(Sum(I(12), I(3), 4, 0), after.Value.RawValue);
        Assert.Equal(new[] { "PI" }, after.ParameterList.Select(p => p.Name));
        // Registered constants are listed together with functions, but the removed names max and
        // PI are not.
        Assert.Equal(new[] { "g", "sin" }, after.UsedCustomFunctions.Order(StringComparer.Ordinal));
    }
}
