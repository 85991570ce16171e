using Holdout.Content.Art;
using Holdout.Tests.Support;
using Xunit;

namespace Holdout.Tests.Desktop;

/// <summary>Screenshots are written by the game's own PNG writer; any PNG reader must get the pixels back.</summary>
public class PngFileTests
{
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(3, 2, 1)]        // rows of an odd width
    [InlineData(64, 64, 2)]      // a flat picture: every row the same as the one above
    [InlineData(321, 181, 3)]    // noise, which the deflater cannot shrink
    public void Reads_back_the_pixels_it_was_given(int w, int h, int kind)
    {
        var rgba = new byte[w * h * 4];
        var rng = new Random(w * 31 + h);
        for (int i = 0; i < rgba.Length; i++)
            rgba[i] = kind switch { 0 => 200, 2 => (byte)(i % 4 * 60 + 15), 3 => (byte)rng.Next(256), _ => (byte)(i * 7) };
        var path = Path.Combine(Path.GetTempPath(), $"png-{Guid.NewGuid():N}.png");
        try
        {
            PngFile.Write(path, rgba, w, h);
            var png = Png.Read(path);
            Assert.Equal((w, h), (png.Width, png.Height));
            Assert.Equal(rgba, png.Rgba);
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData(4, 4, 63)]
    [InlineData(0, 4, 0)]
    [InlineData(4, -1, 64)]
    public void Refuses_pixels_that_do_not_fill_the_size(int w, int h, int bytes)
    {
        var path = Path.Combine(Path.GetTempPath(), $"png-{Guid.NewGuid():N}.png");
        var e = Assert.Throws<ArgumentException>(() => PngFile.Write(path, new byte[bytes], w, h));
        Assert.Contains($"{w}x{h}", e.Message);
        Assert.False(File.Exists(path));
    }
}
