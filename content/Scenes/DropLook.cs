using System.Numerics;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Content.Scenes;

/// <summary>
/// How a power-up lying on the floor looks: it bobs and glows in its kind's colour, and blinks for its
/// last three seconds so a player sees it is about to vanish. Looks only: the rules never read it.
/// </summary>
public sealed class DropLook : Behaviour
{
    public SpriteRenderer? Icon;
    public SpriteRenderer? Glow;
    /// <summary>How long the drop lies there (the rules remove it then).</summary>
    public float Life = Drops.Lifetime;
    public float BlinkFor = 3f;
    public float Size = 1.3f;

    private float _born;

    public static Color GlowOf(int kind) => Drops.PowerUpOf(kind) switch
    {
        Drops.PowerUp.InstantKill => new Color(255, 90, 70),   // the red diamond
        Drops.PowerUp.MaxAmmo => new Color(120, 235, 120),     // the green disc
        _ => new Color(255, 215, 90),                          // the hammer: the yellow square
    };

    protected override void OnStart()
    {
        _born = Clock.Time;
    }

    protected override void OnFrame()
    {
        var drop = Get<Drops>();
        float age = Clock.Time - _born;
        bool shown = age < Life - BlinkFor || ((int)((age - (Life - BlinkFor)) * 6f) & 1) == 0;
        byte alpha = shown ? (byte)255 : (byte)40;
        float pulse = 0.5f + 0.5f * MathF.Sin(age * 4f);
        if (Icon != null)
        {
            Icon.Tint = new Color(255, 255, 255, alpha);
            // A gentle breath; the pickup's reach grows with it by a hair, which no player notices.
            Icon.Object.LocalScale = new Vector3(Size * (1f + 0.06f * pulse), Size * (1f + 0.06f * pulse), 1f);
        }
        if (Glow != null)
        {
            var c = GlowOf(drop?.Kind ?? 3);
            Glow.Tint = new Color(c.R, c.G, c.B, (byte)(alpha * (0.45f + 0.35f * pulse)));
            Glow.Object.LocalPosition = new Vector3(0, -0.12f * pulse, 0);
        }
    }
}
