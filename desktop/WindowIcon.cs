using Holdout.Platform;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Holdout.Desktop;

/// <summary>Gives the window the game's icon, painted off the main thread while the window opens.</summary>
public static unsafe class WindowIcon
{
    public static Task<Sprite[]> Paint() => Task.Run(() => GameIcon.WindowSizes.Select(GameIcon.Paint).ToArray());

    /// <summary>Hands the icons to the window (on the window's thread); the desktop picks the size it shows.</summary>
    public static void Set(Sprite[] icons)
    {
        var images = stackalloc Image[icons.Length];
        var pins = icons.Select(i => System.Runtime.InteropServices.GCHandle.Alloc(i.Pixels, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
        try
        {
            for (int i = 0; i < icons.Length; i++)
                images[i] = new Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(), Width = icons[i].Width, Height = icons[i].Height,
                    Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                };
            Raylib.SetWindowIcons(images, icons.Length);   // copied by the window system
        }
        finally { foreach (var p in pins) p.Free(); }
    }
}
