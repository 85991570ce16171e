using Holdout.Platform;

namespace Holdout.Game;

/// <summary>A door bought once: its covers go and the spawn points of the room behind it come alive.</summary>
public class Door : Behaviour
{
    public int price;
    public SceneObject[] covers = Array.Empty<SceneObject>();
    public SceneObject[] spawners = Array.Empty<SceneObject>();

    /// <summary>Called once the price is paid; the zone then removes the door itself.</summary>
    public void PreDestroy()
    {
        foreach (var cover in covers)
            if (cover != null) Destroy(cover);
        // An entry that is no spawn point is left alone.
        foreach (var entry in spawners)
        {
            var spawner = entry?.Get<Spawner>();
            if (spawner != null) spawner.active = true;
        }
    }
}
