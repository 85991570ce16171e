/*
 * Produces the text of a map from its definition: name, grid rows between bars, then one block per
 * object in list order. Values equal to their defaults are left out, so a reader has to fill in
 * the same defaults to get the same map back. Numbers use the invariant culture and round-trip
 * format, which keeps the text independent of the machine's locale.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Holdout.Content.Maps;

/// <summary>Writes a map in the file format: the grid, then each object with the fields that differ from their defaults.</summary>
internal static class MapWriter
{
    public static string Write(MapDefinition map)
    {
        var sb = new StringBuilder();
        sb.Append("map ").Append(MapText.IsName(map.Name) ? map.Name : QuoteText(map.Name)).Append('\n').Append('\n');
        for (var r = 0; r < map.Height; r++)
        {
            sb.Append('|');
            for (var c = 0; c < map.Width; c++) sb.Append(MapSchema.CharOf(map[c, r]));
            sb.Append('|').Append('\n');
        }
        foreach (var o in map.Objects)
        {
            sb.Append('\n').Append(o.Kind.Name).Append(' ').Append(o.Name)
              .Append(" at ").Append(Num(o.Position.X)).Append(',').Append(Num(o.Position.Y));
            // A size of 1x1 is left out, and a seed has none to write.
            if (o.Kind.Footprint != MapFootprint.Seed && o.Size != Vector2.One)
                sb.Append(" size ").Append(Num(o.Size.X)).Append('x').Append(Num(o.Size.Y));
            if (o.Rotation != 0) sb.Append(" rotation ").Append(Num(o.Rotation));
            sb.Append('\n');
            foreach (var f in o.Kind.Fields)
            {
                var v = o.Fields[f.Name];
                if (IsDefault(f, v)) continue;
                sb.Append("    ").Append(f.Name).Append(" = ").Append(Format(f, v)).Append('\n');
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Required fields are written even when they equal the default. Lists compare by reference in
    /// Equals, so an empty one needs its own test.
    /// </summary>
    private static bool IsDefault(MapField f, object? v) =>
        !f.Required && (v is null || Equals(v, f.Default) || v is IReadOnlyList<string> { Count: 0 });

    /// <summary>
    /// The casts unbox exactly, so a value of another numeric type throws. Money is written without
    /// '$', which TryRead accepts.
    /// </summary>
    private static string Format(MapField f, object? v) => f.Type switch
    {
        MapFieldType.Int or MapFieldType.Money => ((int)v!).ToString(CultureInfo.InvariantCulture),
        MapFieldType.Float => Num((float)v!),
        MapFieldType.Bool => (bool)v! ? "true" : "false",
        MapFieldType.RefList => string.Join(", ", (IReadOnlyList<string>)v!),
        MapFieldType.Point => $"{Num(((Vector2)v!).X)},{Num(((Vector2)v!).Y)}",
        _ => (string)v!,
    };

    private static string Num(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Backslashes are doubled first; the other order would also double those added before quotes.
    /// </summary>
    private static string QuoteText(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
}
