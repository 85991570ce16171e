using Holdout.Platform;
using Button = Holdout.Platform.Button;

namespace Holdout.Content;

/// <summary>
/// Random input, from the seed: it throws the sticks about, presses whatever button is shown (the in-game
/// controls most, pause and the panels' buttons less, never QUIT), and now and then leaves the window,
/// which pauses the game as it would for a person. Every screen gets its share: the menu and its pages,
/// the map, pause, the offer and its advertisement, game over and restart.
/// </summary>
public sealed class Monkey : IInputFeed
{
    private readonly Random _rng;
    private readonly List<Joystick> _sticks = new();
    private readonly List<Button> _buttons = new();
    private readonly List<Button> _shown = new();
    private string _scene = "";
    private int _frame;

    public Monkey(int seed) { _rng = new Random(unchecked(seed * 7919 + 17)); }

    public int Presses { get; private set; }

    /// <summary>A focus change for the host to make (the window leaves or comes back); false most frames.</summary>
    public bool WantsFocusLoss { get; private set; }

    /// <summary>A new window size for the host, now and then; null most frames.</summary>
    public (int W, int H)? WantsResize { get; private set; }

    public void Sample(Runtime rt)
    {
        _frame++;
        if (_scene != rt.ActiveSceneName || _frame % 30 == 0 || _buttons.Exists(static b => !b.Object.IsLive))
        {
            _scene = rt.ActiveSceneName;
            _sticks.Clear();
            _sticks.AddRange(rt.FindAll<Joystick>(includeInactive: true));
            _buttons.Clear();
            _buttons.AddRange(rt.FindAll<Button>(includeInactive: true));
        }

        foreach (var j in _sticks)
        {
            if (!j.Visible) continue;
            double roll = _rng.NextDouble();
            if (roll < 0.04) j.Release();
            else if (roll < 0.12 || (!j.Held && roll < 0.3))
            {
                double a = _rng.NextDouble() * Math.Tau, r = 0.2 + _rng.NextDouble();
                j.Set((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r));
            }
        }

        _shown.Clear();
        foreach (var b in _buttons)
            if (b.Object.IsLive && b.Visible && b.Interactable && b.Object.Name != "QuitButton") _shown.Add(b);
        if (_shown.Count > 0)
        {
            // Fire buttons often, pause and the panels' buttons seldom enough that games get played.
            var b = _shown[_rng.Next(_shown.Count)];
            double chance = b.Shortcut switch
            {
                "action" or "reload" or "switch" => 0.08,
                "pause" => 0.002,
                "resume" => 0.03,
                _ => b.Object.Name is "RestartButton" or "MenuButton" ? 0.004 : 0.01,
            };
            if (_rng.NextDouble() < chance && b.Press()) Presses++;
        }

        WantsFocusLoss = _rng.NextDouble() < 0.0005;
        WantsResize = _rng.NextDouble() < 0.001 ? (_rng.Next(640, 1920), _rng.Next(360, 1080)) : null;
        // Leaving the window pauses a running game, as the host does for a person.
        if (WantsFocusLoss && rt.Clock.TimeScale == 1f)
            foreach (var b in _shown)
                if (b.Shortcut == "pause") { if (b.Press()) Presses++; break; }
    }
}
