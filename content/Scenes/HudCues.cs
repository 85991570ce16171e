using System.Globalization;
using System.Numerics;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Content.Scenes;

/// <summary>
/// A weapon with nothing in the magazine and nothing in reserve reads as dry: the ammunition turns red
/// and a short "NO AMMO" shows beside it, until anything refills it. There is no sound for an empty
/// weapon, so this is the only sign. Looks only: the label's text stays the controller's.
/// </summary>
public sealed class DryAmmoLook : Behaviour
{
    public static readonly Color Dry = new(255, 86, 70);
    public Shooting? Weapons;
    public Label? Ammo;
    public SceneObject? Sign;
    public Color Normal = Color.White;

    public bool IsDry { get; private set; }

    protected override void OnFrame()
    {
        if (Weapons is not { } w || Ammo == null) return;
        int i = w.currentWeapon;
        IsDry = i >= 0 && i < w.chamber.Length && w.weaponID[i] >= 0 && w.chamber[i] <= 0 && w.ammo[i] <= 0;
        Ammo.Color = IsDry ? Dry : Normal;
        if (Sign != null && Sign.ActiveSelf != IsDry) Sign.SetActive(IsDry);
    }
}

/// <summary>
/// Each round is announced for a moment in large letters in the band along the top of the view, clear
/// of the fight and of every plate, while the round pause keeps new zombies away; the round plate glows
/// gold with it. Real time, so a paused game holds the banner where it was.
/// </summary>
public sealed class RoundBanner : Behaviour
{
    public const float FadeIn = 0.25f, Hold = 2f, FadeOut = 0.75f;
    public Controller? Control;
    public Label? Banner;
    public Label? RoundPlate;
    public Color PlateColour = Hud.RoundRed;
    private int _shown = -1;
    private float _age = float.MaxValue;

    /// <summary>How much the banner shows, 0 to 1.</summary>
    public float Level { get; private set; }

    protected override void OnFrame()
    {
        if (Control == null || Banner == null) return;
        if (Control.Round != _shown)
        {
            _shown = Control.Round;
            _age = 0;
            Banner.Text = "ROUND " + _shown.ToString(CultureInfo.InvariantCulture);
        }
        else if (Clock.TimeScale > 0) _age += Clock.RealDeltaTime;
        Level = _age < FadeIn ? _age / FadeIn : _age < FadeIn + Hold ? 1f : Math.Clamp(1f - (_age - FadeIn - Hold) / FadeOut, 0f, 1f);
        Banner.Color = Banner.Color with { A = (byte)(Level * 235) };
        if (Banner.Object.ActiveSelf != Level > 0) Banner.Object.SetActive(Level > 0);
        if (RoundPlate != null) RoundPlate.Color = Color.Lerp(PlateColour, Hud.Gold, Level);
    }
}

/// <summary>
/// The prompt marks what the player cannot pay: its text turns a muted red while the money falls
/// short of the price of what it offers, and back when it does not. A colour only: the text stays the
/// zone's, and nothing else is said.
/// </summary>
public sealed class PromptPrice : Behaviour
{
    public static readonly Color Short = new(255, 120, 104);
    public CircleOverlap? Zone;
    public Label? Prompt;
    public Color Normal = Color.White;

    public bool CannotPay { get; private set; }

    /// <summary>What the action the zone would run now costs, or 0 when it costs nothing.</summary>
    public static int PriceOf(CircleOverlap z) => z.touchingCircle switch
    {
        "door" => z.door?.price ?? 0,
        "shop" => z.shop?.price ?? 0,
        "button" => z.button is { pushed: false } ? Prices.Trap : 0,
        "magic" => z.magic is { active: false } ? Prices.Box : 0,
        "punch" => Prices.Upgrade,
        "perk" => z.perk?.cost ?? 0,
        _ => 0,
    };

    protected override void OnFrame()
    {
        if (Zone?.player is not { } p || Prompt == null) return;
        CannotPay = p.money < PriceOf(Zone);
        Prompt.Color = CannotPay ? Short : Normal;
    }
}

/// <summary>
/// The floating money amount's look: gold for a gain, red for a payment. When it starts on top of an
/// amount still floating (a hit and its kill pay together), its figures step a line down, so both
/// can be read. Only the drawn figures move; the amount's own place is the one its jitter gave it.
/// </summary>
public sealed class MoneyAmountLook : Behaviour
{
    public static readonly Color Gain = new(255, 214, 92), Payment = new(255, 104, 88);
    public WorldText? Text;
    /// <summary>The width of a text one unit tall, in units.</summary>
    public Func<string, float>? Width;
    private Vector3 _home;

    /// <summary>Started already (an amount that came earlier, in this frame or before).</summary>
    public bool Started { get; private set; }

    protected override void OnStart()
    {
        Started = true;
        if (Text == null) return;
        Text.Color = Text.Text.StartsWith('-') ? Payment : Gain;
        var figures = Text.Object;
        _home = figures.LocalPosition;
        var parent = Object.Parent;
        if (parent == null) return;
        float h = Text.Size * 1.05f;
        // Downward only: the screen's top edge is just above.
        float[] steps = { 0, -h, -2 * h, -3 * h };
        foreach (var step in steps)
        {
            figures.LocalPosition = _home + new Vector3(0, step, 0);
            if (!Covers(parent)) return;
        }
        figures.LocalPosition = _home;
    }

    private bool Covers(SceneObject parent)
    {
        var me = Text!;
        foreach (var other in parent.Children)
        {
            if (other == Object || !other.IsAlive || other.Get<MoneyAmountLook>() is not { Text: { } t } look || !look.Started) continue;
            var d = me.Object.Position2D - t.Object.Position2D;
            float w = (WidthOf(me) + WidthOf(t)) / 2f;
            if (MathF.Abs(d.X) < w && MathF.Abs(d.Y) < (me.Size + t.Size) / 2f) return true;
        }
        return false;
    }

    private float WidthOf(WorldText t) => (Width?.Invoke(t.Text) ?? 0.6f * t.Text.Length) * t.Size;
}
