using Holdout.Platform;

namespace Holdout.Game;

/// <summary>A spawn point: clones a zombie when the controller asks, at most one every 3 seconds.</summary>
public class Spawner : Behaviour
{
    public bool Spawn;
    public float nextSpawn;
    public Template? Zombie;
    public bool active;

    public void SpawnZombie(int health) { }
    public void Activate() => active = true;
}
