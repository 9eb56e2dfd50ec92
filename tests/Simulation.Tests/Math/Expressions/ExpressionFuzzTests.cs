using System.Text;
using Vu.Tests.Entities;
using Vu.Velmora.Exp;

namespace Vu.Tests.Math.Expressions;

// Random texts over the formula alphabet and mutated formulas. Parsing returns or raises the parse error, a reused
// parser answers as a fresh one, evaluation raises only a math domain error (parameter "x") or the select/step
// error, and printing never fails. EXPRESSION_FUZZ_ITERATIONS sets the texts per seed (longer runs by hand).
[Collection(StaticStateCollection.Name)]
public class ExpressionFuzzTests
{
    private static int Iterations =>
        int.TryParse(Environment.GetEnvironmentVariable("EXPRESSION_FUZZ_ITERATIONS"), out int n) && n > 0 ? n : 30_000;

    [Theory]
    [InlineData(2611)]
    [InlineData(2612)]
    [InlineData(2613)]
    public void Random_texts_fail_only_in_the_documented_ways(int seed)
    {
        using var fw = new FrameworkScope();
        var generator = new FormulaGenerator(seed);
        var reused = new ExpressionParser();
        for (int i = 0; i < Iterations; i++)
        {
            string text = generator.Noise();
            try
            {
                Check(reused, text, generator.Random);
            }
            catch (Exception e)
            {
                Assert.Fail($"seed {seed}, text {Show(text)}\n{e}");
            }

            fw.Log.Errors.Clear();
        }
    }

    private static void Check(ExpressionParser reused, string text, Random random)
    {
        string? fresh = Parsed(new ExpressionParser(), text, out Expression? first);
        string? again = Parsed(reused, text, out Expression? parsed);
        Assert.Equal(fresh, again);
        if (parsed == null)
            return;
        Expression expression = parsed;
        Assert.Equal(first!.ToString(), expression.ToString());

        foreach (Parameter parameter in expression.ParameterList)
            parameter.Value = FP.FromRaw(random.Next(4) switch { 0 => 0, 1 => long.MinValue, 2 => long.MaxValue, _ => random.NextInt64() });
        _ = expression.ToString();
        Evaluate(() => expression.Value);
        Evaluate(() => expression.MultiValue);
    }

    // The parse error's message, or null with the expression when the text parses; any other error escapes.
    private static string? Parsed(ExpressionParser parser, string text, out Expression? expression)
    {
        expression = null;
        try
        {
            expression = parser.EvaluateExpression(text);
            return null;
        }
        catch (ExpressionParser.ParseException e)
        {
            return e.Message;
        }
    }

    private static void Evaluate(Func<object?> read)
    {
        try
        {
            read();
        }
        catch (ArgumentOutOfRangeException e) when (e.ParamName == "x")
        {
        }
        catch (Exception e) when (e.GetType() == typeof(Exception)
            && (e.Message.StartsWith("select function error, index:", StringComparison.Ordinal)
                || e.Message.StartsWith("step function error, length:", StringComparison.Ordinal)))
        {
        }
    }

    private static string Show(string text)
    {
        var shown = new StringBuilder("\"");
        foreach (char c in text)
            shown.Append(c is >= ' ' and < '\u007f' and not '"' and not '\\' ? c.ToString() : $"\\u{(int)c:x4}");
        return shown.Append('"').ToString();
    }
}
