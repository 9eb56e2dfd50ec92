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

        var result = new StringBuilder(text.Length);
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

    // The position where the bracket count from aStart first returns to 0, or -1 when the text ends first.
    private static int FindClosingBracket(ref string aText, int aStart, char aOpen, char aClose)
    {
        int count = 0;
        for (int i = aStart; i < aText.Length; i++)
        {
            if (aText[i] == aOpen)
                count++;
            else if (aText[i] == aClose && --count == 0)
                return i;
        }

        return -1;
    }
}
