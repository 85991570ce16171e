/*
 * Paints the icon once per distinct size, then writes the single PNGs, the ICO and the ICNS from
 * those shared encodings into one folder. The returned IconSet holds paths, not image data, and
 * Layout.Stage copies the files from there, so they must still exist when it runs.
 */
using Holdout.Desktop;

namespace Holdout.Release;

/// <summary>The game's icon painted at every size a desktop asks for, and the files made of them.</summary>
public sealed record IconSet(string Ico, string Icns, IReadOnlyDictionary<int, string> Pngs)
{
    /// <summary>
    /// Layout.Stage looks up 256 for the main Linux icon, so that size has to stay.
    /// </summary>
    public static readonly int[] PngSizes = [16, 24, 32, 48, 64, 128, 256, 512];
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];
    /// <summary>
    /// Each size needs a type in IconFiles.IcnsTypes, or Icns throws.
    /// </summary>
    public static readonly int[] IcnsSizes = [16, 32, 64, 128, 256, 512, 1024];
}

public static class Icons
{
    public static IconSet WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        var png = new Dictionary<int, byte[]>();
        // Union drops repeats: 1024 comes only from the ICNS list, 24 and 48 only from the other
        // two.
        foreach (var size in IconSet.PngSizes.Union(IconSet.IcoSizes).Union(IconSet.IcnsSizes).Order())
        {
            var sprite = GameIcon.Paint(size);
            png[size] = IconFiles.Png(sprite.Width, sprite.Height, sprite.Pixels);
        }
        var paths = new Dictionary<int, string>();
        foreach (var size in IconSet.PngSizes)
        {
            paths[size] = Path.Combine(dir, $"holdout-{size}.png");
            File.WriteAllBytes(paths[size], png[size]);
        }
        var ico = Path.Combine(dir, "holdout.ico");
        File.WriteAllBytes(ico, IconFiles.Ico(IconSet.IcoSizes.Select(s => (s, png[s])).ToList()));
        var icns = Path.Combine(dir, "holdout.icns");
        File.WriteAllBytes(icns, IconFiles.Icns(IconSet.IcnsSizes.Select(s => (s, png[s])).ToList()));
        return new IconSet(ico, icns, paths);
    }
}
