using System.Numerics;
using Holdout.Game;
using Holdout.Platform;
using Button = Holdout.Platform.Button;

namespace Holdout.Content;

/// <summary>
/// An autopilot that plays through the same joysticks and buttons a person uses: it keeps away from
/// the nearest zombie, aims and fires at the nearest one it can see, reloads, and changes weapon when
/// the one in hand runs dry. Between fights it goes shopping: it boards up a window it stands by, buys
/// a wall weapon and perks it can afford, opens the doors in the map's order, tries the box, switches
/// on the power and takes the teleporter to the vault to upgrade. It reads the scene but changes
/// nothing except through the controls.
/// </summary>
public sealed class Bot : IInputFeed
{
    private const float SightRange = 16f, KeepAway = 5f;
    private readonly List<Enemy> _zombies = new();
    private readonly List<Drops> _drops = new();
    private float _nextButton;
    private Vector2 _heading = new(1, 0);
    private Vector2? _home;
    private Joystick? _move, _aim;
    private readonly List<Button> _buttons = new();
    private readonly List<(float d, Enemy z)> _byDistance = new();
    private int _frame;

    // Shopping: what it walks to, the way there, and when it gives up on it.
    private SceneObject? _goal;
    private string _goalKey = "";
    private readonly List<Vector3> _path = new();
    private int _waypoint;
    private float _replanAt, _giveUpAt, _nextGoalAt, _nextBoxAt;
    private readonly PathSearch _search = new();
    private readonly HashSet<SceneObject> _refused = new();
    private bool _visitedVault;
    private float _playOnAt = -1;

    public int Presses { get; private set; }
    /// <summary>Stands still and touches nothing: a first-time player who has not found the controls.</summary>
    public bool Idle { get; init; }

    public void Sample(Runtime rt)
    {
        if (Idle) return;
        // The controls are found once per scene; the zombies ten times a second.
        if (_move == null || !_move.Object.IsLive || _aim == null || !_aim.Object.IsLive)
        {
            _move = _aim = null;
            foreach (var j in rt.FindAll<Joystick>(includeInactive: true))
            {
                if (j.Role == "move") _move ??= j;
                else if (j.Role == "aim") _aim ??= j;
            }
            _buttons.Clear();
            _buttons.AddRange(rt.FindAll<Button>(includeInactive: true));
            _home = null;
        }
        var move = _move;
        var aim = _aim;
        // Offered the advertisement revive, it takes it, as most players would.
        foreach (var b in _buttons)
            if (b.Object.Name == "WatchButton" && b.Visible && b.Interactable && b.Press()) { Presses++; break; }
        if (PressToPlayOn(rt)) return;

        var playerObj = rt.FindWithTag("Player");
        var player = playerObj?.Get<Player>();
        if (playerObj == null || player == null || move == null || aim == null || rt.Clock.TimeScale == 0f)
        {
            move?.Release(); aim?.Release();
            return;
        }
        var me = playerObj.Position2D;
        _home ??= me;
        var grid = OwnGrid(rt);

        if (_frame++ % 6 == 0)
        {
            _zombies.Clear();
            _zombies.AddRange(rt.FindAll<Enemy>());
            _drops.Clear();
            _drops.AddRange(rt.FindAll<Drops>());
        }
        _zombies.RemoveAll(static z => !z.Object.IsLive);
        _drops.RemoveAll(static d => !d.Object.IsLive);
        // The nearest zombie to keep away from, and the nearest one in sight to shoot (sight is tested
        // nearest first, so most frames test one line).
        Enemy? nearest = null, target = null;
        float nearestD = float.MaxValue;
        _byDistance.Clear();
        foreach (var z in _zombies)
        {
            float d = Vector2.Distance(z.Object.Position2D, me);
            if (d < nearestD) { nearestD = d; nearest = z; }
            if (d <= SightRange) _byDistance.Add((d, z));
        }
        _byDistance.Sort(static (a, b) => a.d.CompareTo(b.d));
        foreach (var (_, z) in _byDistance)
            if (_sightGrid == null || _sightGrid.LineClear(me, z.Object.Position2D)) { target = z; break; }

        // Where to go: away from a close zombie, else to a power-up in sight, else shopping, otherwise back towards home ground.
        var want = Vector2.Zero;
        var drop = NearestDropInSight(grid, me);
        // With nothing left to shoot, backing off only corners it: a new weapon is the way out, unless teeth are at its neck.
        var weapons = player.weapons ?? playerObj.Get<Shooting>();
        bool dry = weapons != null && weapons.ammo.Sum() + weapons.chamber.Sum() == 0;
        bool threatened = nearest != null && nearestD < (dry ? 1.2f : KeepAway);
        if (threatened)
            want = Vector2.Normalize(me - nearest!.Object.Position2D + new Vector2(0.001f, 0));
        else if (drop != null)
            want = Vector2.Normalize(drop.Value - me + new Vector2(0.001f, 0));
        else if (Shop(rt, player, grid, me, nearestD) is Vector2 way)
            want = way;
        else if (Vector2.Distance(me, _home.Value) > 2.5f)
            want = Vector2.Normalize(_home.Value - me);
        if (want != Vector2.Zero)
        {
            if (_frame % 3 == 0) _heading = Steer(grid, me, want);
            move.Set(_heading.X, _heading.Y);
        }
        else move.Release();

        if (target != null)
        {
            var d = Vector2.Normalize(target.Object.Position2D - me + new Vector2(0.0001f, 0));
            aim.Set(d.X, d.Y);
        }
        else aim.Release();

        // Reload and change weapon through the buttons, as a player would.
        var shooting = player.weapons ?? playerObj.Get<Shooting>();
        if (shooting == null || rt.Clock.Time < _nextButton) return;
        int cw = shooting.currentWeapon;
        if (shooting.chamber[cw] == 0 && !shooting.reloading)
        {
            string which = shooting.ammo[cw] > 0 ? "reload" : "switch";
            foreach (var b in _buttons)
                if (b.Shortcut == which && b.Press()) { Presses++; break; }
            _nextButton = rt.Clock.Time + 0.5f;
        }
    }

    /// <summary>
    /// After game over it presses RESTART, and on the menu PLAY, a moment after they show, as a person
    /// would: a long run plays game after game.
    /// </summary>
    private bool PressToPlayOn(Runtime rt)
    {
        Button? again = null;
        bool over = rt.FindFirst<GameManager>() is { GameHasEnded: true };   // the pause menu has a RESTART too
        foreach (var b in _buttons)
            if ((b.Object.Name == "PlayButton" || (over && b.Object.Name == "RestartButton")) && b.Visible && b.Interactable) { again = b; break; }
        if (again == null) { _playOnAt = -1; return false; }
        if (_playOnAt < 0) _playOnAt = rt.Clock.RealTime + 1.5f;
        else if (rt.Clock.RealTime >= _playOnAt && again.Press()) { Presses++; _playOnAt = -1; }
        _move?.Release(); _aim?.Release();
        return true;
    }

    /// <summary>
    /// Picks something to buy or use and walks to it along a path; at it, presses the action button
    /// once its prompt shows. The direction to walk, or none when there is nothing to do.
    /// </summary>
    private Vector2? Shop(Runtime rt, Player player, PathGrid? grid, Vector2 me, float nearestZombie)
    {
        if (grid == null) return null;
        float now = rt.Clock.Time;
        if (_goal != null && (!_goal.IsLive || now > _giveUpAt || !StillWanted(player, _goal, _goalKey)))
        {
            if (_goal.IsLive && now > _giveUpAt) _refused.Add(_goal);
            _goal = null;
            _nextGoalAt = now + 1f;
        }
        if (_goal == null && now >= _nextGoalAt)
        {
            _nextGoalAt = now + 1f;
            (_goal, _goalKey) = PickGoal(rt, player, grid, me, nearestZombie);
            if (_goal != null) { _giveUpAt = now + 40f; _replanAt = 0f; }
        }
        if (_goal == null) return null;

        // There: the zone names it and its prompt is up, so the press buys it.
        var zone = player.Object.GetInChildren<CircleOverlap>();
        var action = player.weapons?.control?.buyButton;
        if (zone != null && zone.touchingCircle == _goalKey && action != null && action.ActiveInHierarchy && Touching(zone, _goal))
        {
            if (now >= _nextButton)
            {
                // A press on the open box takes its weapon: that purchase is over.
                bool taking = _goalKey == "magic" && _goal.Get<MagicBox>() is { active: true };
                foreach (var b in _buttons)
                    if (b.Shortcut == "action" && b.Press()) { Presses++; break; }
                _nextButton = now + (_goalKey == "window" ? 1.05f : 0.4f);
                if (taking) _nextBoxAt = now + 60f;
                if (_goalKey == "teleporter" || taking) { _goal = null; _path.Clear(); }
            }
            return null;
        }

        if (now >= _replanAt || _waypoint >= _path.Count)
        {
            _replanAt = now + 0.7f;
            _path.Clear();
            _waypoint = 0;
            var found = _search.Find(grid, new Vector3(me, 0), _goal.Position);
            if (found.error) { _refused.Add(_goal); _goal = null; return null; }
            _path.AddRange(found.vectorPath);
        }
        while (_waypoint < _path.Count && Vector2.Distance(new Vector2(_path[_waypoint].X, _path[_waypoint].Y), me) < 0.5f) _waypoint++;
        var next = _waypoint < _path.Count ? new Vector2(_path[_waypoint].X, _path[_waypoint].Y) : _goal.Position2D;
        var d = next - me;
        return d.LengthSquared() < 1e-6f ? null : Vector2.Normalize(d);
    }

    private static bool Touching(CircleOverlap zone, SceneObject goal) =>
        goal.Get<Collider>() is { } c && zone.Get<Collider>() is { } z && Physics.Overlap(c, z);

    private static bool? InVault(Runtime rt, PathGrid grid, Vector2 me)
    {
        var vault = rt.FindAll<Teleporter>().FirstOrDefault(t => !t.needsPower);
        if (vault == null) return null;
        return SameRegion(grid, me, vault.Object.Position2D);
    }

    private static bool SameRegion(PathGrid grid, Vector2 a, Vector2 b)
    {
        var (ax, ay) = grid.CellOf(a);
        int ra = grid.RegionOf(ax, ay);
        // An interactable stands on blocked cells; any free cell beside it will do.
        for (int dy = -3; dy <= 3; dy++)
            for (int dx = -3; dx <= 3; dx++)
            {
                var (bx, by) = grid.CellOf(b);
                int rb = grid.RegionOf(bx + dx, by + dy);
                if (rb != 0 && rb == ra) return true;
            }
        return false;
    }

    /// <summary>What is worth walking to now, in the order a sensible player would spend.</summary>
    private (SceneObject?, string) PickGoal(Runtime rt, Player player, PathGrid grid, Vector2 me, float nearestZombie)
    {
        var w = player.weapons;
        int money = player.money;
        bool calm = nearestZombie > 8f;
        bool Reach(SceneObject o) => !_refused.Contains(o) && SameRegion(grid, me, o.Position2D);

        // A window it stands by, boarded up again while nothing is near.
        foreach (var win in rt.FindAll<Game.Window>())
            if (win.Health < 100f && calm && Vector2.Distance(win.Object.Position2D, me) < 5f && Reach(win.Object)) return (win.Object, "window");
        if (!calm) return (null, "");

        bool inVault = InVault(rt, grid, me) == true;
        if (inVault)
        {
            // In the vault: the upgrade, a heal, then home through the pad.
            if (w != null && money >= Prices.Upgrade && !w.punched[w.currentWeapon] && rt.FindFirst<PackAPunch>() is { } up && Reach(up.Object)) return (up.Object, "punch");
            if (player.health < 70f && money >= 1200)
                foreach (var m in rt.FindAll<Perks>()) if (m.perkName == "Medic" && Reach(m.Object)) return (m.Object, "perk");
            _visitedVault = true;
            foreach (var t in rt.FindAll<Teleporter>()) if (!t.needsPower && Reach(t.Object)) return (t.Object, "teleporter");
        }

        // Then one wish at a time, saving for it rather than frittering the money on lesser things.
        foreach (var (goal, key, price) in Wishes(rt, player, w))
        {
            if (goal == null || !Reach(goal)) continue;
            return money >= price ? (goal, key) : (null, "");
        }
        return (null, "");
    }

    /// <summary>
    /// What a sensible player buys, in order: a real weapon, the first door, the revive, the other doors,
    /// strength, the power and the vault's upgrade, a spin of the box, the extra slot, the trap. Each with
    /// what it wants in hand before going (the price and a little to spare).
    /// </summary>
    private IEnumerable<(SceneObject? goal, string key, int money)> Wishes(Runtime rt, Player player, Shooting? w)
    {
        if (w == null) yield break;
        if (w.weaponID.All(id => id <= 0) || w.ammo.Sum() + w.chamber.Sum() < 30)
        {
            var shops = rt.FindAll<WeaponShop>().Where(s => s.weaponID != w.weaponID[w.currentWeapon]).OrderBy(s => s.price);
            foreach (var shop in shops) yield return (shop.Object, "shop", shop.price + 100);
        }
        var doors = rt.FindAll<Door>();
        if (doors.Count > 0) yield return (doors[0].Object, "door", doors[0].price + 200);
        Perks? Machine(string name) => rt.FindAll<Perks>().FirstOrDefault(p => p.perkName == name);
        if (!player.quickRevive && Machine("AngelRevive") is { works: true } revive) yield return (revive.Object, "perk", revive.cost + 200);
        foreach (var d in doors.Skip(1)) yield return (d.Object, "door", d.price + 200);
        if (!player.jugger && Machine("Strength") is { } strength) yield return (strength.Object, "perk", strength.cost + 200);
        var pad = rt.FindAll<Teleporter>().FirstOrDefault(t => t.needsPower);
        if (pad != null && (!_visitedVault || (player.money >= Prices.Upgrade + 200 && !w.punched[w.currentWeapon])))
        {
            if (!player.power && rt.FindFirst<Power>() is { } sw) yield return (sw.Object, "power", 0);
            else yield return (pad.Object, "teleporter", _visitedVault ? Prices.Upgrade + 200 : 0);
        }
        if (rt.Clock.Time >= _nextBoxAt && rt.FindFirst<MagicBox>() is { } box) yield return (box.Object, "magic", Prices.Box + 300);
        if (!w.XtraGun && Machine("XtraGun") is { } xtra) yield return (xtra.Object, "perk", xtra.cost + 200);
        if (rt.FindFirst<Game.Button>() is { pushed: false } trap) yield return (trap.Object, "button", 9000);
    }

    /// <summary>Whether a goal is still worth it (bought already, the box taken, the money gone).</summary>
    private static bool StillWanted(Player player, SceneObject goal, string key) => key switch
    {
        "window" => goal.Get<Game.Window>() is { Health: < 100f },
        "shop" => goal.Get<WeaponShop>() is { } s && player.money >= s.price && player.weapons?.weaponID[player.weapons.currentWeapon] != s.weaponID,
        "door" => goal.Get<Door>() is { } d && player.money >= d.price,
        "perk" => goal.Get<Perks>() is { } p && p.WouldSell(player),
        // Opened, it waits for the take; the second press takes the weapon.
        "magic" => goal.Get<MagicBox>() is { } m && (m.active || player.money >= Prices.Box),
        "punch" => player.weapons is { } w && !w.punched[w.currentWeapon] && player.money >= Prices.Upgrade,
        "power" => !player.power,
        "teleporter" => true,
        "button" => goal.Get<Game.Button>() is { pushed: false } && player.money >= Prices.Trap,
        _ => false,
    };

    private Vector2? NearestDropInSight(PathGrid? grid, Vector2 me)
    {
        Vector2? best = null;
        float bestD = SightRange;
        foreach (var d in _drops)
        {
            var at = d.Object.Position2D;
            float dist = Vector2.Distance(at, me);
            if (dist >= bestD || (grid != null && !grid.LineClear(me, at))) continue;
            bestD = dist;
            best = at;
        }
        return best;
    }

    private PathGrid? _ownGrid, _sightGrid;
    private readonly List<Collider> _sightBlockers = new();
    private int _obstacles = -1;
    private float _countAt = -1f;

    /// <summary>
    /// The game's walkable grid is scanned again only when a door opens; a cover a teleporter broke (the
    /// vault's seal) stays on it, which no zombie minds but would keep the bot out of the vault's far room.
    /// So the bot keeps a grid of its own, scanned again whenever the map's obstacles change. Its own: the
    /// game's grid, and every zombie's path, are left as they are.
    /// </summary>
    private PathGrid? OwnGrid(Runtime rt)
    {
        var shared = PathService.Of(rt).Grid;
        if (shared == null) return null;
        if (rt.Clock.Time - _countAt >= 1f || _countAt < 0f)
        {
            _countAt = rt.Clock.Time;
            int count = 0;
            var all = rt.Physics.Colliders;
            for (int i = 0; i < all.Count; i++) if (PathGrid.IsObstacle(all[i])) count++;
            if (count != _obstacles || _ownGrid == null || _ownGrid.Min != shared.Min || _ownGrid.CellSize != shared.CellSize)
            {
                _obstacles = count;
                _ownGrid = new PathGrid(shared.Min, shared.Max, shared.CellSize, shared.AgentRadius);
                _ownGrid.Scan(all);
                _refused.Clear();
                // What a shot cannot pass: shots fly over tables and half walls, and need no room to the sides.
                _sightBlockers.Clear();
                for (int i = 0; i < all.Count; i++)
                    if (!TaggedLow(all[i].Object)) _sightBlockers.Add(all[i]);
                _sightGrid = new PathGrid(shared.Min, shared.Max, shared.CellSize, 0.05f);
                _sightGrid.Scan(_sightBlockers);
            }
        }
        return _ownGrid;
    }

    private static bool TaggedLow(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent) if (p.Tag == "SWall") return true;
        return false;
    }

    /// <summary>The free direction closest to the one wanted, so the bot slides along walls instead of into them.</summary>
    private Vector2 Steer(PathGrid? grid, Vector2 at, Vector2 want)
    {
        if (grid == null) return want;
        Vector2 best = want;
        float bestScore = float.MinValue;
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI / 8f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (!grid.LineClear(at, at + d * 1.2f)) continue;
            float score = Vector2.Dot(d, want) + 0.15f * Vector2.Dot(d, _heading);
            if (score > bestScore) { bestScore = score; best = d; }
        }
        return best;
    }
}
