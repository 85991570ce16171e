using System.Numerics;
using Holdout.Platform;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>
/// Keyboard, mouse and gamepad into the on-screen joysticks and buttons. Every device drives the same
/// controls a touch player would: a shortcut presses the button it stands for only while that button
/// is shown, and a hidden joystick never moves. Menus take the mouse, the keyboard (arrows or Tab,
/// Enter) and the gamepad (d-pad or stick, A).
/// </summary>
public sealed class DeviceInput : IInputFeed
{
    private const float DeadZone = 0.22f;
    private const int Pad = 0;

    private readonly Renderer _renderer;
    private readonly List<(Button b, UiRect r)> _buttons = new();
    private readonly List<(Joystick j, UiRect r, bool shown)> _sticks = new();
    private readonly List<Button> _choices = new();
    private Button? _pressed;
    private Joystick? _captured;
    private bool _mouseAiming;
    private Button? _focus;
    private float _navCooldown;
    private bool _gamepadAnnounced;

    public DeviceInput(Renderer renderer) { _renderer = renderer; }

    /// <summary>True when a pointer press landed on an interface element this frame (so the game ignores it).</summary>
    public bool PointerOnInterface { get; private set; }

    public void Sample(Runtime rt)
    {
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        float scale = UiLayout.Scale(sw, sh);
        _buttons.Clear();
        _sticks.Clear();
        var screen = new UiRect(0, 0, sw, sh);
        foreach (var root in rt.Roots) Gather(root, screen, scale, true);

        bool gamepad = Raylib.IsGamepadAvailable(Pad);
        if (gamepad && !_gamepadAnnounced) { _gamepadAnnounced = true; rt.Log.Info("gamepad connected"); }

        Joystick? move = null, aim = null;
        foreach (var (j, _, shown) in _sticks)
        {
            if (!shown) { j.Release(); if (_captured == j) _captured = null; continue; }
            if (j.Role == "move") move ??= j;
            else if (j.Role == "aim") aim ??= j;
        }
        bool inGame = move != null || aim != null;

        // ---- pointer ----
        var mouse = Raylib.GetMousePosition();
        foreach (var (b, r) in _buttons) b.Hovered = Hit(b, r, mouse);
        if (_pressed != null && !Visible(_pressed)) { _pressed.Held = false; _pressed = null; }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            var b = TopButtonAt(mouse);
            if (b != null) { _pressed = b; b.Held = true; if (!inGame) _focus = b; }
            else if (StickAt(mouse) is { } j) _captured = j;
            else if (aim != null) _mouseAiming = true;
        }
        PointerOnInterface = _pressed != null || _captured != null;
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            if (_pressed != null)
            {
                var b = _pressed;
                b.Held = false;
                _pressed = null;
                if (b.Hovered) b.Press();
            }
            _captured = null;
            _mouseAiming = false;
        }
        if (!inGame && Raylib.GetMouseDelta() != Vector2.Zero)
            foreach (var (b, _) in _buttons)
                if (b.Hovered && b.Interactable) _focus = b;

        // ---- sticks ----
        var keys = KeyboardMove();
        var left = gamepad ? Stick(GamepadAxis.LeftX, GamepadAxis.LeftY) : Vector2.Zero;
        var right = gamepad ? Stick(GamepadAxis.RightX, GamepadAxis.RightY) : Vector2.Zero;
        if (move != null)
        {
            if (_captured == move) move.Set(DragValue(move, mouse).X, DragValue(move, mouse).Y);
            else if (left != Vector2.Zero) move.Set(left.X, left.Y);
            else if (keys != Vector2.Zero) move.Set(keys.X, keys.Y);
            else move.Release();
        }
        if (aim != null)
        {
            if (_captured == aim) { var v = DragValue(aim, mouse); aim.Set(v.X, v.Y); }
            else if (_mouseAiming && AimAtCursor(rt, mouse) is { } dir) aim.Set(dir.X, dir.Y);
            else if (right != Vector2.Zero) aim.Set(right.X, right.Y);
            else aim.Release();
        }

        // ---- shortcuts ----
        if (inGame)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.E) || Raylib.IsKeyPressed(KeyboardKey.Space) || GamepadPressed(gamepad, GamepadButton.RightFaceDown)) PressShortcut("action");
            if (Raylib.IsKeyPressed(KeyboardKey.R) || GamepadPressed(gamepad, GamepadButton.RightFaceLeft)) PressShortcut("reload");
            if (Raylib.IsKeyPressed(KeyboardKey.Q) || Raylib.GetMouseWheelMove() != 0 || GamepadPressed(gamepad, GamepadButton.RightFaceUp)) PressShortcut("switch");
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || GamepadPressed(gamepad, GamepadButton.MiddleRight))
        {
            if (!PressShortcut("pause") && !PressShortcut("resume")) PressShortcut("back");
        }
        if (GamepadPressed(gamepad, GamepadButton.RightFaceRight)) PressShortcut("back");

        // ---- menus ----
        if (!inGame) Navigate(gamepad, left);
        foreach (var (b, _) in _buttons) b.Focused = !inGame && b == _focus;
    }

    /// <summary>Presses the shown button that stands for a shortcut, as if its key were pressed.</summary>
    public static bool PressShortcut(Runtime rt, string name)
    {
        foreach (var b in rt.FindAll<Button>())
            if (b.Shortcut == name && b.Visible && b.Interactable) return b.Press();
        return false;
    }

    private void Navigate(bool gamepad, Vector2 stick)
    {
        var choices = _choices;
        choices.Clear();
        foreach (var (b, _) in _buttons)
            if (b.Interactable) choices.Add(b);
        if (_focus != null && !choices.Contains(_focus)) _focus = null;
        if (choices.Count == 0) return;
        _navCooldown -= Raylib.GetFrameTime();
        int step = 0;
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (Raylib.IsKeyPressed(KeyboardKey.Down) || Raylib.IsKeyPressed(KeyboardKey.S) || Raylib.IsKeyPressed(KeyboardKey.Right) || (Raylib.IsKeyPressed(KeyboardKey.Tab) && !shift)) step = 1;
        if (Raylib.IsKeyPressed(KeyboardKey.Up) || Raylib.IsKeyPressed(KeyboardKey.W) || Raylib.IsKeyPressed(KeyboardKey.Left) || (Raylib.IsKeyPressed(KeyboardKey.Tab) && shift)) step = -1;
        if (GamepadPressed(gamepad, GamepadButton.LeftFaceDown) || GamepadPressed(gamepad, GamepadButton.LeftFaceRight)) step = 1;
        if (GamepadPressed(gamepad, GamepadButton.LeftFaceUp) || GamepadPressed(gamepad, GamepadButton.LeftFaceLeft)) step = -1;
        if (step == 0 && _navCooldown <= 0 && MathF.Abs(stick.Y) > 0.6f) { step = stick.Y > 0 ? -1 : 1; _navCooldown = 0.25f; }
        if (step != 0)
        {
            int i = _focus == null ? (step > 0 ? 0 : choices.Count - 1) : (choices.IndexOf(_focus) + step + choices.Count) % choices.Count;
            _focus = choices[i];
        }
        bool confirm = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Raylib.IsKeyPressed(KeyboardKey.Space)
                       || GamepadPressed(gamepad, GamepadButton.RightFaceDown);
        if (confirm) (_focus ?? choices[0]).Press();
    }

    private bool PressShortcut(string name)
    {
        foreach (var (b, _) in _buttons)
            if (b.Shortcut == name && b.Interactable) return b.Press();
        return false;
    }

    private void Gather(SceneObject o, UiRect area, float scale, bool shown)
    {
        if (!o.IsAlive) return;
        shown &= o.ActiveSelf;
        var inner = area;
        bool placed = false;
        foreach (var b in o.Behaviours)
        {
            if (b is not UiElement e) continue;
            var r = UiLayout.Place(e, area, scale);
            if (!placed) { inner = r; placed = true; }
            bool vis = shown && e.Enabled;
            if (e is Button btn) { if (vis) _buttons.Add((btn, r)); else { btn.Held = btn.Hovered = btn.Focused = false; } }
            else if (e is Joystick j) _sticks.Add((j, r, vis));
        }
        foreach (var c in o.Children) Gather(c, inner, scale, shown);
    }

    private static bool Visible(Button b) => b.Visible;

    private static bool Hit(Button b, UiRect r, Vector2 p)
    {
        if (!b.Round) return r.Contains(p);
        float rad = Math.Min(r.W, r.H) / 2;
        return Vector2.DistanceSquared(p, r.Center) <= rad * rad;
    }

    private Button? TopButtonAt(Vector2 p)
    {
        for (int i = _buttons.Count - 1; i >= 0; i--)
            if (Hit(_buttons[i].b, _buttons[i].r, p)) return _buttons[i].b;
        return null;
    }

    private Joystick? StickAt(Vector2 p)
    {
        foreach (var (j, r, shown) in _sticks)
        {
            if (!shown) continue;
            float rad = Math.Min(r.W, r.H) * 0.65f;
            if (Vector2.DistanceSquared(p, r.Center) <= rad * rad) return j;
        }
        return null;
    }

    private Vector2 DragValue(Joystick j, Vector2 p)
    {
        foreach (var (s, r, _) in _sticks)
            if (s == j)
            {
                float rad = Math.Max(1, Math.Min(r.W, r.H) / 2 * j.KnobTravel);
                var d = (p - r.Center) / rad;
                return new Vector2(d.X, -d.Y);
            }
        return Vector2.Zero;
    }

    private Vector2? AimAtCursor(Runtime rt, Vector2 mouse)
    {
        var player = rt.FindWithTag("Player");
        if (player == null) return null;
        var at = _renderer.WorldToScreen(player.Position2D);
        var d = new Vector2(mouse.X - at.X, at.Y - mouse.Y);
        if (d.LengthSquared() < 1) return null;
        return Vector2.Normalize(d);
    }

    private static Vector2 KeyboardMove()
    {
        float x = 0, y = 0;
        if (Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left)) x -= 1;
        if (Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right)) x += 1;
        if (Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up)) y += 1;
        if (Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down)) y -= 1;
        var v = new Vector2(x, y);
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }

    private static Vector2 Stick(GamepadAxis ax, GamepadAxis ay)
    {
        var v = new Vector2(Raylib.GetGamepadAxisMovement(Pad, ax), -Raylib.GetGamepadAxisMovement(Pad, ay));
        return v.Length() < DeadZone ? Vector2.Zero : v;
    }

    private static bool GamepadPressed(bool available, GamepadButton b) => available && Raylib.IsGamepadButtonPressed(Pad, b);
}
