using Holdout.Platform;

namespace Holdout.Game;

/// <summary>A spawn point: clones a zombie when the controller asks, at most one every 3 seconds.</summary>
public class Spawner : Behaviour
{
    public bool Spawn;
    public float nextSpawn;
    public Template? Zombie;
    public bool active;

    // A point rests this long after each zombie it lets in.
    private const float Rest = 3f;

    protected override void OnStart() => nextSpawn = Clock.Time;

    protected override void OnFrame()
    {
        if (!Spawn && Clock.Time > nextSpawn) Spawn = true;
    }

    public void SpawnZombie(int health)
    {
        if (!Spawn) return;
        var z = Runtime.Clone(Zombie!, Object.Position, Object.Rotation);
        var enemy = z.Get<Enemy>();
        if (enemy != null) enemy.health = health;
        Spawn = false;
        nextSpawn = Clock.Time + Rest;
    }

    public void Activate() => active = true;
}
