/*
 * Turns the text written for a map field into the typed value an object holds, or into a reason
 * for refusing it. TryRead switches on the field's type, and each case checks syntax first, then
 * the field's own limits. The caller gets either a boxed value or a message plus an offset into
 * the text. The runtime type of that value matters, because MapWriter casts it back by the same
 * field type. References are checked only for their form here, not for whether the named object
 * exists.
 */
using System.Globalization;
using System.Numerics;

namespace Holdout.Content.Maps;

/// <summary>What a field's text means, by the field's type.</summary>
internal static class MapValues
{
    /// <summary>Reads a field's text by its type; on failure, why and where in the text.</summary>
    public static bool TryRead(MapField f, string text, out object? value, out string why, out int offset)
    {
        value = null;
        why = "";
        offset = 0;
        // An empty reference list is a valid value, so that type alone passes this check and is
        // answered in its own case.
        if (text.Length == 0 && f.Type != MapFieldType.RefList)
        {
            why = $"has no value; expected {f.Help}";
            return false;
        }
        switch (f.Type)
        {
            case MapFieldType.Int:
            case MapFieldType.Money:
            {
                var digits = text;
                // Stepping past the '$' moves the offset too, so an error in "$5x" points at the
                // 5.
                if (f.Type == MapFieldType.Money && digits.StartsWith('$')) { digits = digits[1..]; offset = 1; }
                if (!long.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                {
                    // Text such as 99999999999999999999 is well formed but overflows long, so it
                    // gets a different message from text that is no number.
                    why = IsAllDigits(digits) ? $"{MapText.Quote(digits)} is too large"
                        : $"expected a whole number, got {MapText.Quote(text)}";
                    return false;
                }
                // The range is tested on the long, before the cast, so a value beyond int is
                // refused rather than wrapped, as long as Min and Max themselves fit in an int.
                if (n < f.Min || n > f.Max)
                {
                    var got = n.ToString(CultureInfo.InvariantCulture);
                    why = f.Min == f.Max ? $"must be {MapText.Number(f.Min)} (the game charges this amount), got {got}"
                        : $"must be between {MapText.Number(f.Min)} and {MapText.Number(f.Max)}, got {got}";
                    return false;
                }
                value = (int)n;
                return true;
            }
            case MapFieldType.Float:
            {
                if (!double.TryParse(text, MapScanner.NumberStyle, CultureInfo.InvariantCulture, out var d))
                {
                    why = $"expected a number, got {MapText.Quote(text)}";
                    return false;
                }
                // NaN compares false with both bounds and would slip through the range test, hence
                // the separate finite check.
                if (!double.IsFinite(d) || d < f.Min || d > f.Max)
                {
                    why = $"must be between {MapText.Number(f.Min)} and {MapText.Number(f.Max)}, got {MapText.Quote(text)}";
                    return false;
                }
                value = (float)d;
                return true;
            }
            case MapFieldType.Bool:
                if (text is "true" or "false") { value = text == "true"; return true; }
                why = $"expected true or false, got {MapText.Quote(text)}";
                return false;
            case MapFieldType.Choice:
            {
                // Quotes around the word are optional. The length test keeps a lone quote mark
                // from counting as both ends, which would make the slice throw.
                var word = text.Length >= 2 && text[0] == '"' && text[^1] == '"' ? text[1..^1] : text;
                if (f.Choices.Contains(word)) { value = word; return true; }
                why = $"expected {MapText.OrList(f.Choices)}, got {MapText.Quote(text)}{MapText.DidYouMean(MapText.Suggest(word, f.Choices))}";
                return false;
            }
            case MapFieldType.Ref:
                if (MapText.IsName(text) && text.Length <= MapReader.MaxNameLength) { value = text; return true; }
                why = $"expected the name of {Article(f)}, got {MapText.Quote(text)}";
                return false;
            case MapFieldType.RefList:
            {
                var names = new List<string>();
                if (text.Length == 0) { value = names; return true; }
                // Start of the current part within the whole text. For "a, 9b" the second part
                // starts at 2 and has one leading blank, so the error offset is 3, at the 9.
                var at = 0;
                foreach (var part in text.Split(','))
                {
                    var name = part.Trim(' ', '\t');
                    var lead = part.Length - part.TrimStart(' ', '\t').Length;
                    if (!MapText.IsName(name) || name.Length > MapReader.MaxNameLength)
                    {
                        offset = at + lead;
                        why = name.Length == 0 ? "an empty entry in the list (two commas, or a comma at an end)"
                            : $"expected names separated by commas, got {MapText.Quote(name)}";
                        return false;
                    }
                    // Tested before adding, so a list of exactly MaxListLength names is accepted.
                    // Repeated names are kept.
                    if (names.Count == MapReader.MaxListLength)
                    {
                        offset = at + lead;
                        why = $"the list holds more than {MapReader.MaxListLength} names";
                        return false;
                    }
                    names.Add(name);
                    at += part.Length + 1;
                }
                value = names;
                return true;
            }
            case MapFieldType.Point:
            {
                var s = new MapScanner(text);
                // The pair must be the whole text apart from trailing spaces, and each coordinate
                // may lie up to MaxCoordinate on either side of zero.
                if (!s.ReadPair(',', out var x, out var y, out _) || !s.AtEndAfterSpaces()
                    || Math.Abs(x) > MapReader.MaxCoordinate || Math.Abs(y) > MapReader.MaxCoordinate)
                {
                    why = $"expected a point x,y, got {MapText.Quote(text)}";
                    return false;
                }
                value = new Vector2((float)x, (float)y);
                return true;
            }
            default:
                why = "this field cannot be read";
                return false;
        }
    }

    private static bool IsAllDigits(string s)
    {
        // One sign is dropped first; a sign alone leaves nothing and does not count as digits.
        var t = s.StartsWith('-') || s.StartsWith('+') ? s[1..] : s;
        return t.Length > 0 && t.All(char.IsAsciiDigit);
    }

    /// <summary>What a reference field names: "a door or a window".</summary>
    public static string Article(MapField f) =>
        MapText.OrList(f.RefKinds.Select(k => "a " + (MapSchema.Kind(k)?.Title ?? k)).ToList());
}
