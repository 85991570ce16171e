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

/// <summary>The floating money amount's colour: gold for a gain, red for a payment.</summary>
public sealed class MoneyAmountLook : Behaviour
{
    public static readonly Color Gain = new(255, 214, 92), Payment = new(255, 104, 88);
    public WorldText? Text;

    protected override void OnStart()
    {
        if (Text != null) Text.Color = Text.Text.StartsWith('-') ? Payment : Gain;
    }
}

/// <summary>
/// Floating figures that start on top of others of their kind still showing (a hit and its kill paid
/// together; zombies crowded under one burst) step a line aside, up or down, so each can be read.
/// Only the drawn figures move, on a child; the text's own place is the one its jitter gave it.
/// </summary>
public sealed class FigureSpacing : Behaviour
{
    public WorldText? Text;
    /// <summary>Which figures keep apart: the money amounts from each other, the damage figures from each other.</summary>
    public string Kind = "";
    /// <summary>Which way a step goes: -1 down (the money, under the screen's top edge), 1 up.</summary>
    public float Direction = -1f;
    /// <summary>The width of a text one unit tall, in units.</summary>
    public Func<string, float>? Width;
    public const int MostSteps = 5;

    /// <summary>Placed already (figures that came earlier, in this frame or before).</summary>
    public bool Started { get; private set; }

    protected override void OnStart()
    {
        Started = true;
        if (Text == null || Text.Object == Object) return;
        var figures = Text.Object;
        var home = figures.LocalPosition;
        float h = Text.Size * 1.05f;
        int best = 0, fewest = int.MaxValue;
        for (int step = 0; step <= MostSteps; step++)
        {
            figures.LocalPosition = home + new System.Numerics.Vector3(0, Direction * step * h, 0);
            int covered = Covered();
            if (covered == 0) return;
            if (covered < fewest) { fewest = covered; best = step; }
        }
        figures.LocalPosition = home + new System.Numerics.Vector3(0, Direction * best * h, 0);
    }

    /// <summary>How many figures of the same kind these would cover where they are now.</summary>
    private int Covered()
    {
        var me = Text!;
        int n = 0;
        foreach (var other in Runtime.FindAll<FigureSpacing>())
        {
            if (other == this || other.Kind != Kind || !other.Started || other.Text is not { } t || !t.Object.IsAlive) continue;
            var d = me.Object.Position2D - t.Object.Position2D;
            float w = (WidthOf(me) + WidthOf(t)) / 2f;
            if (MathF.Abs(d.X) < w && MathF.Abs(d.Y) < (me.Size + t.Size) / 2f) n++;
        }
        return n;
    }

    private float WidthOf(WorldText t) => (Width?.Invoke(t.Text) ?? 0.6f * t.Text.Length) * t.Size;
}
