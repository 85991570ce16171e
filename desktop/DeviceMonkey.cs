using System.Numerics;
using Holdout.Platform;
using Raylib_cs;
using Button = Holdout.Platform.Button;

namespace Holdout.Desktop;

/// <summary>
/// Random input from the seed, at the devices: key presses and holds, mouse moves, clicks and the wheel,
/// gamepad sticks and buttons, touch points, all at once and through the same router a player's devices
/// go through, so every screen gets its share (the menu and its pages, settings, the map, pause, the offer
/// and its advertisement, game over and restart). It never quits: no click lands on QUIT, and nothing that
/// could press it (back, or a confirm, which may follow the focus onto it) is sent while it shows. Now and
/// then it asks the host to leave the window or resize it.
/// </summary>
public sealed class DeviceMonkey : IInputFeed
{
    private static readonly KeyboardKey[] Walk = [KeyboardKey.W, KeyboardKey.A, KeyboardKey.S, KeyboardKey.D, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right];
    private static readonly KeyboardKey[] Taps = [KeyboardKey.E, KeyboardKey.R, KeyboardKey.Q, KeyboardKey.Space, KeyboardKey.Tab, KeyboardKey.Enter, KeyboardKey.Escape, KeyboardKey.Up, KeyboardKey.Down];
    private static readonly GamepadButton[] Pad = [GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
                                                   GamepadButton.MiddleRight, GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown];

    private readonly Random _rng;
    private readonly IScreen _screen;
    private readonly DeviceInput _input;
    private readonly HashSet<KeyboardKey> _held = new();
    private readonly List<(Button b, UiRect r)> _targets = new();
    private bool _mouseDown, _touching, _padOn;
    // One menu move or press a frame, across the keyboard and the pad: two in one frame could move the
    // focus onto QUIT and press it, or go back to the menu and back again past it.
    private bool _menuEventSent;
    // A click or a tap this frame may itself open the menu (a BACK, MAIN MENU), so no back or confirm goes with it.
    private bool _pointerActed;
    private Vector2 _left, _right;

    /// <summary>With no screen given it plays on a 1280×720 view that is not there (headless).</summary>
    public DeviceMonkey(int seed, IScreen? screen = null)
    {
        _rng = new Random(unchecked(seed * 7919 + 17));
        _screen = screen ?? new VirtualScreen();
        _input = new DeviceInput(_screen);
    }

    /// <summary>The router it feeds (the window draws its touch controls and key labels from it).</summary>
    public DeviceInput Input => _input;
    /// <summary>Device events sent so far.</summary>
    public int Events { get; private set; }
    /// <summary>A focus change for the host to make (the window leaves or comes back); false most frames.</summary>
    public bool WantsFocusLoss { get; private set; }
    /// <summary>A new window size for the host, now and then; null most frames.</summary>
    public (int W, int H)? WantsResize { get; private set; }

    public void Sample(Runtime rt)
    {
        if (_screen is VirtualScreen v) v.Runtime = rt;
        var size = _screen.Size;
        _targets.Clear();
        bool quitShows = false;
        foreach (var b in rt.FindAll<Button>())
        {
            if (!b.Visible || !b.Interactable) continue;
            var r = UiLayout.RectOf(b, size.X, size.Y);
            if (b.Object.Name == "QuitButton") { quitShows = true; Forbidden = r; continue; }
            _targets.Add((b, r));
        }
        if (!quitShows) Forbidden = null;
        // A paused game is resumed soon, as a player would, so most of the time goes to playing.
        foreach (var (b, r) in _targets)
            if (b.Shortcut == "resume" && _rng.NextDouble() < 0.02)
            {
                _input.MouseDown(r.Center);
                _input.MouseUp(r.Center);
                Events += 2;
                break;
            }

        _menuEventSent = false;
        _pointerActed = false;
        Mouse(size);
        Keys(quitShows);
        Gamepad(quitShows);
        Touch(size);
        if (_rng.NextDouble() < 0.01) { _input.MouseWheel(_rng.NextDouble() < 0.5 ? 1 : -1); Events++; }

        WantsFocusLoss = _rng.NextDouble() < 0.0005;
        WantsResize = _rng.NextDouble() < 0.001 ? (_rng.Next(640, 1920), _rng.Next(360, 1080)) : null;
        // Leaving the window pauses a running game, as the host does for a person.
        if (WantsFocusLoss && rt.Clock.TimeScale == 1f) DeviceInput.PressShortcut(rt, "pause");

        _input.Sample(rt);
    }

    private UiRect? Forbidden;

    /// <summary>A point on the screen: often on a shown button, never on QUIT.</summary>
    private Vector2 Somewhere(Vector2 size)
    {
        for (int tries = 0; tries < 8; tries++)
        {
            Vector2 p;
            if (_targets.Count > 0 && _rng.NextDouble() < 0.5)
            {
                var r = _targets[_rng.Next(_targets.Count)].r;
                p = new Vector2(r.X + (float)_rng.NextDouble() * r.W, r.Y + (float)_rng.NextDouble() * r.H);
            }
            else p = new Vector2((float)_rng.NextDouble() * size.X, (float)_rng.NextDouble() * size.Y);
            if (Forbidden is not { } q || !(p.X >= q.X - 4 && p.X <= q.X + q.W + 4 && p.Y >= q.Y - 4 && p.Y <= q.Y + q.H + 4)) return p;
        }
        return new Vector2(size.X / 2, size.Y * 0.1f);
    }

    private void Mouse(Vector2 size)
    {
        double roll = _rng.NextDouble();
        if (roll < 0.25) { _input.MouseMove(Somewhere(size)); Events++; }
        if (!_mouseDown && _rng.NextDouble() < 0.04)
        {
            var at = Somewhere(size);
            _input.MouseMove(at);
            _input.MouseDown(at);
            _mouseDown = true;
            _pointerActed = true;
            Events += 2;
            // Now and then a click inside one frame, down and up together.
            if (_rng.NextDouble() < 0.3) { _input.MouseUp(at); _mouseDown = false; Events++; }
        }
        else if (_mouseDown && _rng.NextDouble() < 0.15)
        {
            var at = Somewhere(size);
            _input.MouseMove(at);
            _input.MouseUp(at);
            _mouseDown = false;
            _pointerActed = true;
            Events += 2;
        }
        if (_rng.NextDouble() < 0.002) { _input.MouseLeft(); Events++; }
    }

    private void Keys(bool quitShows)
    {
        if (_rng.NextDouble() < 0.05)
        {
            var k = Walk[_rng.Next(Walk.Length)];
            if (_held.Add(k)) _input.KeyDown(k); else { _held.Remove(k); _input.KeyUp(k); }
            Events++;
        }
        if (_rng.NextDouble() < 0.03)
        {
            var k = Taps[_rng.Next(Taps.Length)];
            bool menu = k is KeyboardKey.Tab or KeyboardKey.Up or KeyboardKey.Down or KeyboardKey.Enter or KeyboardKey.Space or KeyboardKey.Escape;
            // Esc goes back, and on the menu back is QUIT; confirming QUIT quits.
            if (quitShows && k == KeyboardKey.Escape) return;
            // Keys, the pad's stick and the d-pad all move the menu's focus, some in the same frame: on the
            // main menu a confirm could land on QUIT, so there the menu is pressed by pointer only.
            if (quitShows && k is KeyboardKey.Enter or KeyboardKey.Space) k = KeyboardKey.Up;
            // Pausing freezes the game; seldom enough that games get played.
            if (k == KeyboardKey.Escape && _rng.NextDouble() < 0.7) return;
            if (menu && (_menuEventSent || _pointerActed)) return;
            _menuEventSent |= menu;
            _input.KeyDown(k);
            _input.KeyUp(k);
            Events += 2;
        }
    }

    private void Gamepad(bool quitShows)
    {
        if (!_padOn && _rng.NextDouble() < 0.002) _padOn = true;
        if (!_padOn) return;
        if (_rng.NextDouble() < 0.1) _left = RandomStick();
        if (_rng.NextDouble() < 0.1) _right = RandomStick();
        _input.Gamepad(true, _left, _right);
        Events++;
        if (_rng.NextDouble() < 0.02)
        {
            var b = Pad[_rng.Next(Pad.Length)];
            // B and Start go back when nothing pauses or resumes, and on the menu back is QUIT.
            if (quitShows && b is GamepadButton.RightFaceRight or GamepadButton.MiddleRight) return;
            if (quitShows && b == GamepadButton.RightFaceDown) b = GamepadButton.LeftFaceUp;
            if (b == GamepadButton.MiddleRight && _rng.NextDouble() < 0.7) return;
            // Every pad button moves or presses something in a menu.
            if (_menuEventSent || _pointerActed) return;
            _menuEventSent = true;
            _input.PadPressed(b);
            Events++;
        }
        if (_rng.NextDouble() < 0.003) { _padOn = false; _input.Gamepad(false, Vector2.Zero, Vector2.Zero); }
    }

    private Vector2 RandomStick()
    {
        if (_rng.NextDouble() < 0.2) return Vector2.Zero;
        double a = _rng.NextDouble() * Math.Tau, r = 0.3 + _rng.NextDouble() * 0.7;
        return new Vector2((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r));
    }

    private void Touch(Vector2 size)
    {
        if (!_touching && _rng.NextDouble() < 0.004)
        {
            _input.TouchDown(1, Somewhere(size));
            _touching = true;
            _pointerActed = true;
            Events++;
        }
        else if (_touching)
        {
            var at = Somewhere(size);
            if (_rng.NextDouble() < 0.05) { _input.TouchUp(1, at); _touching = false; _pointerActed = true; }
            else if (_rng.NextDouble() < 0.3) _input.TouchMove(1, at);
            Events++;
        }
    }
}

/// <summary>A window that is not there: a size, and the camera's view laid over it as the renderer draws it.</summary>
public sealed class VirtualScreen(float width = 1280, float height = 720) : IScreen
{
    /// <summary>The runtime whose camera it looks through.</summary>
    public Runtime? Runtime { get; set; }

    public Vector2 Size => new(width, height);

    public Vector2 WorldToScreen(Vector2 world)
    {
        var cam = Runtime?.FindFirst<Camera>();
        var c = cam?.Object.Position2D ?? Vector2.Zero;
        float ppu = height / (cam?.ViewHeight ?? 16f);
        return new(width / 2 + (world.X - c.X) * ppu, height / 2 - (world.Y - c.Y) * ppu);
    }
}
