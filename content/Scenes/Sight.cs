using System.Numerics;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Content.Scenes;

/// <summary>
/// The player's sight in the map scene: the walls and the doors still shut block it, and it is worked out
/// again only when the player moves or a door goes. Windows, half walls and tables are seen over. Looks
/// only: zombies find and hit the player as before, whatever he sees.
/// </summary>
public sealed class Sight
{
    public readonly SightField Field = new();
    /// <summary>Grows by one each time the lit area is worked out again.</summary>
    public int Version { get; private set; }

    private Runtime? _rt;
    private BoxSetCollider? _walls;
    private SceneObject? _player;
    private readonly List<Door> _doors = new();
    private readonly List<(Vector2, Vector2)> _boxes = new();
    private int _doorsShut = -1;
    private Vector2 _eye = new(float.NaN);

    /// <summary>Finds the scene's walls, doors and player (again after a new scene); false where there are none (the menu).</summary>
    public bool Attach(Runtime rt)
    {
        // Another runtime (the theatre's next game, a bench's next fight) has walls and a player of its own,
        // though the last one's still live.
        if (rt == _rt && _walls != null && _walls.Object.IsLive && _player != null && _player.IsLive) return true;
        _rt = rt;
        _eye = new Vector2(float.NaN);
        _walls = rt.FindFirst<BoxSetCollider>();
        _player = rt.FindWithTag("Player");
        rt.FindAll(_doors, includeInactive: true);
        _doorsShut = -1;
        return _walls != null && _player != null;
    }

    /// <summary>Works the lit area out again if the player has moved or a door has gone since the last time.</summary>
    public void Refresh()
    {
        if (_walls == null || _player == null) return;
        int shut = 0;
        for (int i = 0; i < _doors.Count; i++)
            if (Shut(_doors[i])) shut++;
        var eye = _player.Position2D;
        if (shut == _doorsShut && eye == _eye) return;
        _doorsShut = shut;
        _eye = eye;
        _boxes.Clear();
        var origin = _walls.Object.Position2D;
        foreach (var (c, s) in _walls.Boxes) _boxes.Add((origin + c - s / 2, origin + c + s / 2));
        for (int i = 0; i < _doors.Count; i++)
            if (Shut(_doors[i]) && _doors[i].Get<BoxCollider>() is { } box) _boxes.Add(box.WorldBounds());
        Field.Update(eye, _boxes);
        Version++;
    }

    private static bool Shut(Door d) => d.Object.IsLive && d.Object.ActiveInHierarchy;

    /// <summary>Whether the player sees any of a round thing at <paramref name="at"/>.</summary>
    public bool Sees(Vector2 at, float radius = 0.45f) => Field.SeesAny(at, radius);
}
