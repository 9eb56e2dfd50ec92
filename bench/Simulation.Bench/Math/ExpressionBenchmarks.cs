using System.Text;
using BenchmarkDotNet.Attributes;
using Vu;
using Vu.Velmora.Exp;

namespace Simulation.Bench.Math;

/// <summary>
/// Evaluating a parsed formula with three parameters and two built-in calls through its callable, against the
/// same arithmetic written out in C#. The allocation column should show only the two argument arrays (sin's one
/// element, max's two).
/// </summary>
[MemoryDiagnoser]
public class ExpressionEvalBenchmarks
{
    private const string Formula = "a * sin(b) + max(c, 2) / 3";

    private readonly FP[] _args = [FP.FromRaw(5368709120), FP.FromRaw(3221225472), FP.FromRaw(7516192768)];
    private ExpressionDelegate _call = null!;

    [GlobalSetup]
    public void Setup() => _call = Expression.Parse(Formula).ToDelegate("a", "b", "c");

    [Benchmark(Baseline = true)]
    public FP WrittenOut()
    {
        FP a = _args[0], b = _args[1], c = _args[2];
        return FP.Zero + FP.One * a * FixMath.Sin(b) + FP.One * FixMath.Max(c, 2) * (FP.One / 3);
    }

    [Benchmark]
    public FP ParsedDelegate() => _call(_args);
}

/// <summary>
/// Parsing the worst texts within the limits (target: under 100 ms each): 64K characters nested 254 brackets deep
/// around a flat sum, so every level scans nearly the whole text, and 16K sibling bracket groups. Baseline: one
/// split of the deep text at "+", a single linear pass over the same characters.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ExpressionParseBenchmarks
{
    private string _deep = "";
    private string _siblings = "";

    [GlobalSetup]
    public void Setup()
    {
        var body = new StringBuilder("1");
        while (body.Length < 65536 - 2 * 254 - 2)
            body.Append("+1");
        _deep = new string('(', 254) + body + new string(')', 254);
        _siblings = new StringBuilder("(1)").Insert(3, "+(1)", 16383).ToString();
    }

    [Benchmark(Baseline = true)]
    public int SplitOnce() => _deep.Split('+').Length;

    [Benchmark]
    public FP DeepText() => ExpressionParser.Eval(_deep);

    [Benchmark]
    public FP SiblingGroups() => ExpressionParser.Eval(_siblings);
}
