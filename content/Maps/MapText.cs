using System.Globalization;
using System.Text;

namespace Holdout.Content.Maps;

/// <summary>Small text helpers shared by the reader and the writer.</summary>
internal static class MapText
{
    public static bool IsNameStart(char c) => c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or '_';

    public static bool IsNameChar(char c) => IsNameStart(c) || c is >= '0' and <= '9';

    public static bool IsName(string s)
    {
        if (s.Length == 0 || !IsNameStart(s[0])) return false;
        foreach (var c in s)
            if (!IsNameChar(c)) return false;
        return true;
    }

    /// <summary>A value as messages show it: quoted, shortened, control characters spelled out.</summary>
    public static string Quote(string s)
    {
        const int limit = 40;
        var sb = new StringBuilder("\"");
        foreach (var c in s.Length > limit ? s[..limit] : s)
            sb.Append(c < ' ' || c == '\u007f' ? $"\\u{(int)c:x4}" : c.ToString());
        if (s.Length > limit) sb.Append('…');
        return sb.Append('"').ToString();
    }

    /// <summary>One character as messages show it: 'Q', or U+0009 for the invisible ones.</summary>
    public static string Show(char c) =>
        c is < ' ' or '\u007f' or ' ' || char.IsSurrogate(c) || char.IsWhiteSpace(c) ? $"U+{(int)c:X4}" : $"'{c}'";

    public static string Number(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    public static string Number(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>The candidate the word most likely meant to be, if any is close.</summary>
    public static string? Suggest(string word, IEnumerable<string> candidates)
    {
        if (word.Length == 0 || word.Length > 32) return null;
        string? best = null;
        var bestDistance = int.MaxValue;
        var looked = 0;
        var lower = word.ToLowerInvariant();
        foreach (var c in candidates)
        {
            if (++looked > 500) break; // a hint is a courtesy; a huge map gets none rather than a slow one
            if (string.Equals(c, word, StringComparison.OrdinalIgnoreCase)) return c;
            if (Math.Abs(c.Length - word.Length) > 2) continue;
            var d = Distance(lower, c.ToLowerInvariant());
            if (d < bestDistance) (best, bestDistance) = (c, d);
        }
        return bestDistance <= Math.Min(2, Math.Max(1, word.Length / 3)) ? best : null;
    }

    public static string DidYouMean(string? suggestion) => suggestion is null ? "" : $" (did you mean '{suggestion}'?)";

    private static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) prev[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (var j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }

    /// <summary>"a", "a or b", "a, b or c".</summary>
    public static string OrList(IReadOnlyList<string> items) =>
        items.Count <= 1 ? string.Join("", items) : string.Join(", ", items.Take(items.Count - 1)) + " or " + items[^1];
}
