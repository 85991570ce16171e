using Color = Holdout.Platform.Color;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>The watched map's errors and warnings, over the bottom of the game, until a save mends them.</summary>
public static class WatchPanel
{
    /// <summary>The most lines shown; the rest are counted.</summary>
    public const int MaxLines = 10;

    /// <summary>The lines as the panel shows them: at most <see cref="MaxLines"/>, the last saying how many more there are.</summary>
    public static IReadOnlyList<string> Shown(IReadOnlyList<string> lines)
    {
        if (lines.Count <= MaxLines) return lines;
        return [.. lines.Take(MaxLines - 1), $"... and {lines.Count - (MaxLines - 1)} more (holdout --check-map gives them all)"];
    }

    public static void Draw(Renderer renderer, IReadOnlyList<string> lines, int screenW, int screenH)
    {
        if (lines.Count == 0) return;
        var shown = Shown(lines);
        float size = 17f * renderer.UiScale, pad = 10f * renderer.UiScale, lineH = size * 1.3f;
        float widest = shown.Max(l => renderer.MeasureText(l, size).X);
        float width = Math.Min(screenW - 2 * pad, widest + 2 * pad), height = shown.Count * lineH + 2 * pad;
        float top = screenH - height - pad * 6;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawRectangleRounded(new Rectangle(pad, top, width, height), 0.08f, 6, new Raylib_cs.Color(6, 7, 9, 215));
        for (int i = 0; i < shown.Count; i++)
        {
            var text = Fit(renderer, shown[i], width - 2 * pad, size);
            var colour = i == 0 ? new Color(255, 196, 64) : shown[i].Contains("warning:", StringComparison.Ordinal) ? new Color(236, 228, 200) : new Color(255, 120, 100);
            renderer.Text(text, 2 * pad, top + pad + i * lineH, size, colour, outline: false);
        }
        Raylib.EndBlendMode();
    }

    /// <summary>A line cut to the width, ending in "...", so a long message never runs off the screen.</summary>
    private static string Fit(Renderer renderer, string text, float width, float size)
    {
        if (renderer.MeasureText(text, size).X <= width) return text;
        int lo = 0, hi = text.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (renderer.MeasureText(text[..mid] + "...", size).X <= width) lo = mid; else hi = mid - 1;
        }
        return text[..lo] + "...";
    }
}
