using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Content.Scenes;

/// <summary>A flash at the muzzle for a moment after each shot leaves.</summary>
public sealed class MuzzleFlash : Behaviour
{
    public Shooting? Weapons;
    public float Show = 0.05f;
    private int _lastChamber = -1, _lastSlot = -1;
    private float _until;

    protected override void OnFrame()
    {
        var r = Get<SpriteRenderer>();
        if (Weapons == null || r == null) return;
        int slot = Weapons.currentWeapon, chamber = Weapons.chamber[slot];
        if (slot == _lastSlot && chamber == _lastChamber - 1) _until = Clock.Time + Show;
        _lastSlot = slot;
        _lastChamber = chamber;
        r.Enabled = Clock.Time < _until && Comfort.Of(Runtime).Flashes;
    }
}

/// <summary>Picks one of several pictures when it appears, so remains do not all look alike.</summary>
public sealed class PickSprite : Behaviour
{
    public Sprite[] Choices = System.Array.Empty<Sprite>();

    protected override void OnWake()
    {
        var r = Get<SpriteRenderer>();
        if (r != null && Choices.Length > 0) r.Sprite = Choices[Random.Range(0, Choices.Length)];
        Object.LocalRotation = new System.Numerics.Vector3(0, 0, Random.Range(0f, 360f));
    }
}
