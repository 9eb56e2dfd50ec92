using System.Globalization;
using System.Text;

namespace Vu.Velmora.Exp;

public partial class ExpressionParser
{
    // Replaces every outermost bracket group, left to right, by "&N;" and appends its inner text to the bracket
    // list, numbering the groups in order. Nested groups stay in the cut-out text until that text is parsed. One
    // pass: cutting one group and searching the text again per group would be quadratic in their number.
    private string SubstitudeBrackets(string text)
    {
        int open = text.IndexOf('(');
        if (open < 0)
            return text;

        // Grown as needed: a text that is mostly one group leaves only a short token behind.
        var result = new StringBuilder();
        int copied = 0;
        while (open >= 0)
        {
            int close = FindClosingBracket(ref text, open, '(', ')');
            // No partner, or an empty pair "()".
            if (close <= open + 1)
                throw new ParseException(BracketNotClosed);
            result.Append(text, copied, open - copied);
            result.Append('&').Append(m_BracketHeap.Count.ToString(CultureInfo.InvariantCulture)).Append(';');
            m_BracketHeap.Add(text.Substring(open + 1, close - open - 1));
            m_BracketEntered.Add(false);
            copied = close + 1;
            open = text.IndexOf('(', copied);
        }

        result.Append(text, copied, text.Length - copied);
        return result.ToString();
    }

    // The position where the bracket count from aStart first returns to 0, or -1 when the text ends first. Jumps
    // from bracket to bracket: a deep text is scanned once per level, so the scan between them must be quick.
    private static int FindClosingBracket(ref string aText, int aStart, char aOpen, char aClose)
    {
        ReadOnlySpan<char> text = aText;
        int count = 0;
        for (int i = aStart; i < text.Length; i++)
        {
            int next = text.Slice(i).IndexOfAny(aOpen, aClose);
            if (next < 0)
                return -1;
            i += next;
            if (text[i] == aOpen)
                count++;
            else if (--count == 0)
                return i;
        }

        return -1;
    }
}
