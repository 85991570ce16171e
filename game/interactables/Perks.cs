using Holdout.Platform;

namespace Holdout.Game;

/// <summary>A perk machine: sells a lasting advantage or a heal. The revive machine returns to service each round.</summary>
public class Perks : Behaviour
{
    public string perkName = "";
    public int cost;
    public bool works = true;
    public Sprite? outOfService;
    public Sprite? onService;

    /// <summary>Back in service, showing its working sprite.</summary>
    public void RestoreService()
    {
        works = true;
        var r = Get<SpriteRenderer>();
        if (r != null) r.Sprite = onService;
    }
}
