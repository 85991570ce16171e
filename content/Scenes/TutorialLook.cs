using System.Text;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Content.Scenes;

/// <summary>
/// A page's lines that speak of the devices in use: the keyboard and mouse always; a part written
/// <c>{pad:…}</c> only while a gamepad is connected, one written <c>{touch:…}</c> only while the
/// on-screen joysticks are in use. The label keeps its top where the page put it as lines come and go.
/// </summary>
public sealed class DeviceWords : Behaviour
{
    public string Source = "";
    public Label? Text;
    /// <summary>The height of a text at the label's size, in reference pixels.</summary>
    public Func<string, float>? Height;
    private (bool touch, bool pad)? _shown;
    private float _top;

    protected override void OnStart()
    {
        if (Text != null) _top = Text.Position.Y - Text.Pivot.Y * Text.Size.Y;
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (Text == null || Runtime == null) return;
        var inUse = DevicesInUse.Of(Runtime);
        var now = (inUse.Touch, inUse.Gamepad);
        if (_shown == now) return;
        _shown = now;
        Text.Text = For(Source, inUse.Touch, inUse.Gamepad);
        if (Height != null)
        {
            Text.Size = Text.Size with { Y = Height(Text.Text) };
            Text.Position = Text.Position with { Y = _top + Text.Pivot.Y * Text.Size.Y };
        }
    }

    /// <summary>The text with the parts for the devices in use, and without the others.</summary>
    public static string For(string source, bool touch, bool pad)
    {
        var b = new StringBuilder();
        int i = 0;
        while (i < source.Length)
        {
            int open = source.IndexOf('{', i);
            if (open < 0) { b.Append(source, i, source.Length - i); break; }
            b.Append(source, i, open - i);
            int colon = source.IndexOf(':', open), close = source.IndexOf('}', open);
            if (colon < 0 || close < 0 || colon > close) { b.Append(source, open, source.Length - open); break; }
            var device = source[(open + 1)..colon];
            if ((device == "touch" && touch) || (device == "pad" && pad)) b.Append(source, colon + 1, close - colon - 1);
            i = close + 1;
        }
        return b.ToString();
    }
}

/// <summary>PREVIOUS on the first page and NEXT on the last do nothing, so they look it: not pressable.</summary>
public sealed class PageButtons : Behaviour
{
    public Tutorial? Pages;
    public Platform.Button? Previous, Next;

    protected override void OnFrame()
    {
        if (Pages == null || Pages.panels.Length <= Tutorial.Pages) return;
        if (Previous != null) Previous.Interactable = Pages.panels[1] is not { ActiveSelf: true };
        if (Next != null) Next.Interactable = Pages.panels[Tutorial.Pages] is not { ActiveSelf: true };
    }
}
