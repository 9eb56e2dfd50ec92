using Vu.Tests.Entities;
using Vu.Velmora.Exp;

namespace Vu.Tests.Math.Expressions;

// A formula's text form reads back as the same value, raw for raw (or the same evaluation error), for formulas
// without parameters whose numbers print exactly. Not round-tripping by design, so not generated: parameters
// (printed as name[value]), lists inside operations (printed without brackets) and numbers outside
// [0.0001, 10^7) (printed with an exponent whose sign the parser splits).
[Collection(StaticStateCollection.Name)]
public class ExpressionRoundTripTests
{
    [Theory]
    [InlineData(2601)]
    [InlineData(2602)]
    [InlineData(2603)]
    public void Printed_formulas_read_back_as_the_same_value(int seed)
    {
        using var fw = new FrameworkScope();
        var generator = new FormulaGenerator(seed);
        var parser = new ExpressionParser();
        int parsed = 0, failed = 0;
        for (int i = 0; i < 3000; i++)
        {
            string text = generator.Formula(generator.Random.Next(1, 6));
            Expression first;
            try
            {
                first = parser.EvaluateExpression(text);
            }
            catch (ExpressionParser.ParseException)
            {
                // A minus right after "*", "/" or "^" ("2*-3") is a parse error; the generator makes some.
                continue;
            }

            parsed++;
            string printed = first.ToString();
            Expression second = parser.EvaluateExpression(printed);
            string outcome = Outcome(first);
            failed += outcome.Contains(':') ? 1 : 0;
            Assert.True(outcome == Outcome(second), $"text: {text}\nprinted: {printed}\n{outcome} vs {Outcome(second)}");
        }

        // The generator must mostly make formulas that parse and evaluate, or the test checks little.
        Assert.InRange(parsed, 2700, 3000);
        Assert.InRange(failed, 0, parsed / 2);
    }

    internal static string Outcome(Expression expression)
    {
        try
        {
            FP[]? values = expression.MultiValue;
            return values == null
                ? expression.Value.RawValue.ToString(System.Globalization.CultureInfo.InvariantCulture)
                : string.Join(",", values.Select(v => v.RawValue));
        }
        catch (Exception e)
        {
            return e.GetType().Name + ": " + e.Message;
        }
    }
}
