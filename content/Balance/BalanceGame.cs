using Holdout.Content.Maps;
using Holdout.Content.Scenes;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Content.Balance;

/// <summary>Something a player can buy on the map, in the order the map builds it.</summary>
public sealed record BalanceItem(string Kind, string Name, int Price)
{
    public string Label => (Kind == Name ? Kind : $"{Kind} {Name}") + (Price > 0 ? $" ${Price}" : "");
}

/// <summary>A time the player went down: when, in which round, what brought him down and in which room.</summary>
public sealed record BalanceDown(int Frame, int Round, string Cause, string Room);

/// <summary>One round of one game: when it began, the money in hand then, and what was earned, spent and killed in it.</summary>
public sealed record BalanceRound(int Round, int StartFrame, int MoneyAtStart, int Earned, int Spent, int Kills);

/// <summary>What one bot game on one seed came to; every time is a frame number (60 a second).</summary>
public sealed record BalanceGameResult(
    int Seed,
    int Frames,
    int RoundReached,
    bool GameOver,
    IReadOnlyList<BalanceItem> Items,
    IReadOnlyDictionary<BalanceItem, int> FirstBought,
    IReadOnlyList<BalanceRound> Rounds,
    IReadOnlyList<BalanceDown> Downs,
    int Errors,
    ulong StateHash);

/// <summary>
/// One game of the balance lab: the autopilot plays the map headless on one seed, exactly as
/// <c>--headless --bot --seed N</c> does, until game over or the time is up. What it did is read from the
/// scene after each frame; nothing is added to the scene, so the game is the same game that command plays.
/// </summary>
public static class BalanceGame
{
    public const float FrameLength = 1f / 60f;

    /// <summary>
    /// Plays one game; <paramref name="player"/> gives another feed than the autopilot, and
    /// <paramref name="ended"/> sees the runtime as the game left it.
    /// </summary>
    public static BalanceGameResult Play(MapDefinition map, GameAssets assets, int seed, int frames, string ads = "ready",
                                         Func<IInputFeed>? player = null, Action<Runtime>? ended = null)
    {
        var options = new GameOptions { Seed = seed, StartScene = "map", EchoLog = false, Ads = ads };
        var rt = GameSetup.CreateRuntime(options, assets, map);
        rt.InputFeed = player?.Invoke() ?? new Bot();
        var watch = new Watch(rt, map);
        int frame = 0;
        while (frame < frames && !rt.QuitRequested)
        {
            rt.Step(FrameLength);
            frame++;
            if (watch.After(frame)) break;
        }
        ended?.Invoke(rt);
        return watch.Result(seed, frame, Replays.StateHash.Of(rt));
    }

    /// <summary>Reads the scene after every frame and books what changed.</summary>
    private sealed class Watch(Runtime rt, MapDefinition map)
    {
        private Controller? _c;
        private Player? _p;
        private GameManager? _gm;
        private GameTally? _tally;
        private readonly List<BalanceItem> _items = new();
        private readonly List<(BalanceItem Item, Func<bool> Bought)> _watched = new();
        private readonly Dictionary<BalanceItem, int> _first = new();
        private readonly List<(int Round, int Frame, int Money)> _starts = new();
        private readonly List<BalanceDown> _downs = new();
        private bool _wasDown, _hadRevive, _over;
        private int _round;

        /// <summary>True once the game is over.</summary>
        public bool After(int frame)
        {
            if (_c == null && !Find()) return false;
            if (!_c!.Object.IsLive) return _over = true;   // the scene went: nothing more of this game to read
            var p = _p!;
            // The box's weapon is taken in the frame the box shuts, so the frame before counts as open too.
            bool open = _box is { active: true };
            _boxOpen = open || _boxWasOpen;
            _boxWasOpen = open;
            if (_c.Round != _round)
            {
                _round = _c.Round;
                _starts.Add((_round, frame, p.money));
            }
            for (int i = 0; i < _watched.Count; i++)
            {
                var (item, bought) = _watched[i];
                if (!bought()) continue;
                _first[item] = frame;
                _watched.RemoveAt(i--);
            }
            // Down: his health reads nought (the offer, or the last fall), or the revive perk was spent this frame.
            bool down = p.health <= 0f;
            bool perkSpent = _hadRevive && !p.quickRevive;
            if ((down && !_wasDown) || perkSpent) _downs.Add(new BalanceDown(frame, _c.Round, Cause(p), RoomOf(p)));
            _wasDown = down;
            _hadRevive = p.quickRevive;
            return _over = _gm?.GameHasEnded == true;
        }

        private bool Find()
        {
            _c = rt.FindFirst<Controller>();
            _p = rt.FindFirst<Player>();
            if (_c == null || _p == null) { _c = null; return false; }
            _gm = rt.FindFirst<GameManager>();
            _tally = rt.FindFirst<GameTally>();
            var p = _p;
            foreach (var shop in rt.FindAll<WeaponShop>())
            {
                var s = shop;
                // Bought from the wall: its weapon comes into a slot while the box is shut.
                bool before = false;
                Add(new BalanceItem("weapon", s.Object.Name, s.price), () =>
                {
                    bool now = Holds(p, s.weaponID), fresh = now && !before;
                    before = now;
                    return fresh && !_boxOpen;
                });
            }
            foreach (var door in rt.FindAll<Door>())
            {
                var d = door;
                Add(new BalanceItem("door", d.Object.Name, d.price), () => !d.Object.IsLive);
            }
            foreach (var machine in rt.FindAll<Perks>())
            {
                var m = machine;
                Func<bool> bought = m.perkName == "Medic" ? () => !m.Object.IsLive : () => m.Owns(p);
                Add(new BalanceItem("perk", m.perkName, m.cost), bought);
            }
            _box = rt.FindFirst<MagicBox>();
            if (_box is { } box) Add(new BalanceItem("box", "box", Prices.Box), () => box.active);
            if (rt.FindFirst<Power>() is { }) Add(new BalanceItem("power", "power", 0), () => p.power);
            if (rt.FindFirst<PackAPunch>() is { }) Add(new BalanceItem("upgrade", "upgrade", Prices.Upgrade), () => p.weapons != null && p.weapons.punched.Any(x => x));
            if (rt.FindFirst<Game.Button>() is { } trap) Add(new BalanceItem("trap", "trap", Prices.Trap), () => trap.pushed);
            _hadRevive = p.quickRevive;
            return true;
        }

        private void Add(BalanceItem item, Func<bool> bought)
        {
            _items.Add(item);
            // What the player holds from the start was never bought.
            if (!bought()) _watched.Add((item, bought));
        }

        private MagicBox? _box;
        private bool _boxOpen, _boxWasOpen;

        private static bool Holds(Player p, int weaponID) => p.weapons != null && Array.IndexOf(p.weapons.weaponID, weaponID) >= 0;

        // Two things hurt the player: a zombie's blow and stepping into the laser.
        private string Cause(Player p)
        {
            var me = p.Get<Collider>();
            if (me != null && rt.FindWithTag("LaserTrap") is { } laser)
                foreach (var beam in laser.GetAllInChildren<Collider>(activeOnly: true))
                    if (Physics.Overlap(beam, me)) return "laser";
            return "zombie";
        }

        private string RoomOf(Player p)
        {
            var (col, row) = map.WorldToCell(p.Object.Position2D);
            return map.RoomAt(col, row)?.Name ?? "between rooms";
        }

        public BalanceGameResult Result(int seed, int frames, ulong hash)
        {
            var rounds = new List<BalanceRound>();
            var tallied = _tally?.Rounds ?? [];
            foreach (var (round, start, money) in _starts)
            {
                var t = tallied.FirstOrDefault(r => r.Round == round);
                rounds.Add(new BalanceRound(round, start, money, t?.Earned ?? 0, t?.Spent ?? 0, t?.Kills ?? 0));
            }
            return new BalanceGameResult(seed, frames, _round, _over && _gm?.GameHasEnded == true, _items, _first, rounds, _downs,
                                         rt.Log.ErrorCount, hash);
        }
    }
}
