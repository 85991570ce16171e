using System.Numerics;
using Holdout.Game;
using Holdout.Platform;
using Button = Holdout.Platform.Button;

namespace Holdout.Content;

/// <summary>
/// An autopilot that plays through the same joysticks and buttons a person uses: it keeps away from
/// the nearest zombie, aims and fires at the nearest one it can see, reloads, and changes weapon when
/// the one in hand runs dry. It reads the scene but changes nothing except through the controls.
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

    public int Presses { get; private set; }

    public void Sample(Runtime rt)
    {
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

        var playerObj = rt.FindWithTag("Player");
        var player = playerObj?.Get<Player>();
        if (playerObj == null || player == null || move == null || aim == null || rt.Clock.TimeScale == 0f)
        {
            move?.Release(); aim?.Release();
            return;
        }
        var me = playerObj.Position2D;
        _home ??= me;
        var grid = PathService.Of(rt).Grid;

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
            if (grid == null || grid.LineClear(me, z.Object.Position2D)) { target = z; break; }

        // Where to go: away from a close zombie, else to a power-up in sight, otherwise back towards home ground.
        var want = Vector2.Zero;
        var drop = NearestDropInSight(grid, me);
        if (nearest != null && nearestD < KeepAway)
            want = Vector2.Normalize(me - nearest.Object.Position2D + new Vector2(0.001f, 0));
        else if (drop != null)
            want = Vector2.Normalize(drop.Value - me + new Vector2(0.001f, 0));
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
