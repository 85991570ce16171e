/*
 * Reads names, numbers, pairs and quoted texts from one line, moving Pos past what it takes. It is
 * a class, so the reader methods that are handed a scanner share one cursor and each goes on where
 * the last stopped. Failures come back as false, with a reason where there is one to give, and the
 * caller turns them into messages.
 */
using System.Globalization;

namespace Holdout.Content.Maps;

/// <summary>A cursor over one line of a map file; columns count from 1.</summary>
internal sealed class MapScanner(string text)
{
    /// <summary>How a map writes a number: a sign, a decimal point and an exponent, nothing else.</summary>
    public const NumberStyles NumberStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    public int Pos { get; set; }
    public int Col => Pos + 1;
    public bool AtEnd => Pos >= text.Length;
    /// <summary>
    /// Needs AtEnd to be false; past the end of the line the index throws.
    /// </summary>
    public char Peek => text[Pos];
    public string Rest => text[Pos..];

    public void Advance() => Pos++;

    public void SkipSpaces()
    {
        while (Pos < text.Length && text[Pos] is ' ' or '\t') Pos++;
    }

    public bool AtEndAfterSpaces()
    {
        SkipSpaces();
        return AtEnd;
    }

    /// <summary>
    /// Gives an empty string when the cursor is not on a name character, so callers test Peek
    /// first.
    /// </summary>
    public string ReadName()
    {
        var start = Pos;
        while (Pos < text.Length && MapText.IsNameChar(text[Pos])) Pos++;
        return text[start..Pos];
    }

    /// <summary>
    /// Skips spaces first, so "2 x 1" reads like "2x1".
    /// </summary>
    public bool Expect(char c, bool alsoUpper)
    {
        SkipSpaces();
        if (AtEnd || !(text[Pos] == c || alsoUpper && (text[Pos] == char.ToUpperInvariant(c) || text[Pos] == '×'))) return false;
        Pos++;
        return true;
    }

    public bool ReadNumber(out double value, out string? why)
    {
        value = 0;
        SkipSpaces();
        var start = Pos;
        // An 'e' joins the number only directly after a digit. "1e5" is one token, and "3-4" is
        // too, which then fails to parse as a whole.
        while (Pos < text.Length && (char.IsAsciiDigit(text[Pos]) || text[Pos] is '+' or '-' or '.'
                                     || text[Pos] is 'e' or 'E' && Pos > start && char.IsAsciiDigit(text[Pos - 1])))
            Pos++;
        var token = text[start..Pos];
        if (token.Length == 0)
        {
            why = AtEnd ? "the line ends too soon" : $"{MapText.Show(text[Pos])} is not a number";
            return false;
        }
        // The finite test turns away numbers too large for a double, such as 1e999.
        if (!double.TryParse(token, NumberStyle, CultureInfo.InvariantCulture, out value) || !double.IsFinite(value))
        {
            why = $"{MapText.Quote(token)} is not a number";
            return false;
        }
        why = null;
        return true;
    }

    /// <summary>Two numbers and the mark between them: "3,4" for a point, "2x1" (or 2X1, 2×1) for a size.</summary>
    public bool ReadPair(char separator, out double a, out double b, out string? why)
    {
        b = 0;
        return ReadNumber(out a, out why) && Expect(separator, alsoUpper: separator == 'x') && ReadNumber(out b, out why);
    }

    /// <summary>
    /// Pos must be on the opening quote. Only \" and \\ are escapes; a backslash before anything
    /// else is kept as written.
    /// </summary>
    public bool ReadQuoted(out string value, out string why)
    {
        value = "";
        why = "";
        Pos++; // the opening quote
        var sb = new System.Text.StringBuilder();
        while (Pos < text.Length)
        {
            var c = text[Pos++];
            if (c == '"') { value = sb.ToString(); return true; }
            if (c == '\\' && Pos < text.Length && text[Pos] is '"' or '\\') c = text[Pos++];
            sb.Append(c);
        }
        why = "the quoted text has no closing '\"'";
        return false;
    }
}
