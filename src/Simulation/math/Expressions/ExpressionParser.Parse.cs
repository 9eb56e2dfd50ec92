using System.Globalization;

namespace Vu.Velmora.Exp;

public partial class ExpressionParser
{
    // Parse calls nest once per bracket level, operator split and "^"; the outermost call is depth 1. Without a
    // limit, deeply nested texts would overflow the stack, which ends the process instead of failing the parse.
    private const int MaxDepth = 256;

    private const string BracketNotClosed = "Bracket not closed!";
    private const string BadToken = "Can't parse substitude token";
    private const string UnexpectedEnd = "Reached unexpected end within the parsing tree";

    private Expression Context => m_Context!;

    // Each step is tried in order and the first that applies makes the node.
    private IValue Parse(string aExpression, int depth)
    {
        if (depth > MaxDepth)
            throw new ParseException(UnexpectedEnd);
        string text = SubstitudeBrackets(aExpression.Trim());

        if (text.Contains(','))
            return ParseList(text, depth);
        if (text.Contains('+'))
            return ParseSum(text, depth);
        if (text.Contains('-'))
            return ParseDifference(text, depth);
        if (text.Contains('*'))
            return ParseProduct(text, depth);
        if (text.Contains('/'))
            return ParseQuotient(text, depth);
        if (text.Contains('^'))
            return ParsePower(text, depth);
        return ParseOperand(text, depth);
    }

    private MultiParameterList ParseList(string text, int depth) =>
        new(ParsePieces(text.Split(','), depth, negateLater: false).ToArray());

    private IValue ParseSum(string text, int depth) => SumOf(ParsePieces(text.Split('+'), depth, negateLater: false));

    // a - b - c is a + (-b) + (-c); an empty first piece makes a leading minus a negation.
    private IValue ParseDifference(string text, int depth) => SumOf(ParsePieces(text.Split('-'), depth, negateLater: true));

    private static IValue SumOf(List<IValue> nodes) => nodes.Count == 1 ? nodes[0] : new OperationSum(nodes.ToArray());

    // Empty pieces are skipped; with negateLater every piece after the first is negated.
    private List<IValue> ParsePieces(string[] pieces, int depth, bool negateLater)
    {
        var nodes = new List<IValue>(pieces.Length);
        for (int i = 0; i < pieces.Length; i++)
        {
            string piece = pieces[i].Trim();
            if (piece.Length == 0)
                continue;
            IValue node = Parse(piece, depth + 1);
            nodes.Add(negateLater && i > 0 ? new OperationNegate(node) : node);
        }

        return nodes;
    }

    // Empty factors are parsed too, so "2*" fails.
    private IValue ParseProduct(string text, int depth)
    {
        string[] pieces = text.Split('*');
        var nodes = new IValue[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            nodes[i] = Parse(pieces[i], depth + 1);
        return nodes.Length == 1 ? nodes[0] : new OperationProduct(nodes);
    }

    // a / b / c is a × (1/b) × (1/c): each divisor's reciprocal is rounded before it is multiplied.
    private OperationProduct ParseQuotient(string text, int depth)
    {
        string[] pieces = text.Split('/');
        var nodes = new List<IValue>(pieces.Length);
        for (int i = 0; i < pieces.Length; i++)
        {
            if (pieces[i].Trim().Length == 0)
                continue;
            IValue node = Parse(pieces[i], depth + 1);
            nodes.Add(i > 0 ? new OperationReciprocal(node) : node);
        }

        return new OperationProduct(nodes.ToArray());
    }

    // Split at the first "^" only: the right part keeps the others, so powers associate to the right.
    private OperationPower ParsePower(string text, int depth)
    {
        int at = text.IndexOf('^');
        IValue value = Parse(text.Substring(0, at), depth + 1);
        return new OperationPower(value, Parse(text.Substring(at + 1), depth + 1));
    }

    // A text without operators: a call, a constant, a bracket token, a number or a parameter.
    private IValue ParseOperand(string text, int depth)
    {
        int amp = text.IndexOf('&');
        // A name before a token is a call only when it is a registered function; otherwise it is dropped below.
        if (amp >= 1 && m_Funcs.TryGetValue(text.Substring(0, amp), out Func<FP[], FP>? function))
            return ParseCall(text.Substring(0, amp), function, text.Substring(amp), depth);

        if (m_Consts.TryGetValue(text, out Func<FP>? constant))
        {
            Context.UsedCustomFunctions.Add(text);
            return new CustomFunction(text, _ => constant(), null);
        }

        if (amp >= 0)
            return ParseToken(text, amp, depth);

        // The invariant culture: a formula must give the same value on every device, whatever its language.
        if (double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out double number))
            return new Number(number);

        if (ValidIdentifier(text))
            return ParameterNamed(text);

        throw new ParseException(UnexpectedEnd);
    }

    private CustomFunction ParseCall(string name, Func<FP[], FP> function, string arguments, int depth)
    {
        IValue node = Parse(arguments, depth + 1);
        IValue[] args = node is MultiParameterList list ? list.Parameters : [node];
        Context.UsedCustomFunctions.Add(name);
        return new CustomFunction(name, function, args);
    }

    // "&N;" stands for bracket entry N; text before the "&" and after the ";" is ignored. N is ASCII digits only,
    // and each entry is entered at most once: a hand-typed token naming an entry again could otherwise double the
    // work with every group ("(1)+(&0;+&0;)+(&1;+&1;)+...").
    private IValue ParseToken(string text, int amp, int depth)
    {
        int semicolon = text.IndexOf(';');
        if (semicolon < amp + 2 || !TryParseIndex(text, amp + 1, semicolon, out int index)
            || index >= m_BracketHeap.Count || m_BracketEntered[index])
            throw new ParseException(BadToken);
        m_BracketEntered[index] = true;
        return Parse(m_BracketHeap[index], depth + 1);
    }

    // Digits from start to end (exclusive), at least one, as a non-negative 32-bit integer.
    private static bool TryParseIndex(string text, int start, int end, out int index)
    {
        long value = 0;
        index = 0;
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            if (c < '0' || c > '9')
                return false;
            value = value * 10 + (c - '0');
            if (value > int.MaxValue)
                return false;
        }

        index = (int)value;
        return end > start;
    }

    private Parameter ParameterNamed(string name)
    {
        Expression context = Context;
        if (!context.Parameters.TryGetValue(name, out Parameter? parameter))
        {
            parameter = new Parameter(name);
            context.Parameters.Add(name, parameter);
            context.ParameterList.Add(parameter);
        }

        return parameter;
    }

    // Any text may name a parameter, digits and dots included, unless it is empty, holds a blank or is taken.
    private bool ValidIdentifier(string aExpression)
    {
        string name = aExpression.Trim();
        return name.Length > 0 && !name.Contains(' ') && !m_Consts.ContainsKey(name) && !m_Funcs.ContainsKey(name);
    }
}
