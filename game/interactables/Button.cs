using System.Collections;
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>The trap button: for its price, a laser beam across the map for a while.</summary>
public class Button : Behaviour
{
    public Sprite? pushedSprite;
    public Sprite? idleSprite;
    public SpriteRenderer? spriteRen;
    public float time;
    public bool pushed;
    public Template? laserTrap;

    // Where the beam starts from the button, for a button turned and one that is not.
    private static readonly Vector3 TurnedOffset = new(0.3f, -3f, 0f);
    private static readonly Vector3 UprightOffset = new(-0.3f, 2.8f, 0f);
    private static readonly Vector3 BeamScale = new(300f, 1f, 1f);

    protected override void OnStart() => spriteRen = Get<SpriteRenderer>();

    public void Push() => StartRoutine(PushRoutine());

    /// <summary>Runs the trap for its time; a push while it runs does nothing.</summary>
    public IEnumerator PushRoutine()
    {
        if (pushed) yield break;
        pushed = true;
        var audioManager = FindFirst<AudioManager>();
        audioManager?.Play("LaserKill");

        if (laserTrap != null)
        {
            var beam = Runtime.Clone(laserTrap, Object.Position, Object.Rotation, Object);
            var r = Object.Rotation;
            float ax = Degrees(r.X), ay = Degrees(r.Y), az = Degrees(r.Z);
            beam.Position += az > 0f ? TurnedOffset : UprightOffset;
            beam.LocalScale = BeamScale;
            beam.Rotation = new Vector3(ax, ay, az + 90f);
            Destroy(beam, time);
        }
        if (spriteRen != null) spriteRen.Sprite = pushedSprite;

        yield return Wait.Seconds(time);

        if (spriteRen != null) spriteRen.Sprite = idleSprite;
        pushed = false;
        // The same manager that started the sound stops it.
        audioManager?.Stop("LaserKill");
    }

    private static float Degrees(float a)
    {
        a %= 360f;
        return a < 0f ? a + 360f : a;
    }
}
