using System.Numerics;
using Holdout.Platform;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>What the router needs of the view: its size, and where a world point is drawn.</summary>
public interface IScreen
{
    Vector2 Size { get; }
    Vector2 WorldToScreen(Vector2 world);
}

/// <summary>The device that last played: it picks the key labels and whether touch controls show.</summary>
public enum LastDevice { KeyboardMouse, Gamepad, Touch }

/// <summary>
/// Keyboard, mouse, gamepad and touch into the on-screen joysticks and buttons: the router. The window
/// (or a test) feeds it events as they come, several times a frame; each frame it hands them to the
/// controls in order, so a press and release between two frames is still one click.
/// A visible button under the pointer takes a click; anywhere else the mouse aims and fires at the
/// cursor through the aim joystick. Only touch points drive the on-screen joysticks and the touch-only
/// buttons, and those are drawn only once a touch has been seen. Shortcuts press the button they stand
/// for only while it is shown. Menus take the mouse, the keyboard (arrows or Tab, Enter) and the
/// gamepad (d-pad or stick, A).
/// </summary>
public sealed class DeviceInput : IInputFeed
{
    private const float DeadZone = 0.22f;
    /// <summary>Seconds of other play after the last touch before the touch controls fade away.</summary>
    public const float TouchLinger = 6f;
    private const float FadeSeconds = 0.35f;

    private enum Kind { Down, Up, Wheel }
    private readonly record struct PointerEvent(Kind Kind, Vector2 At, int Touch, float Amount);
    /// <summary>While something else plays (the bot), nothing reads the events: they are kept to this many.</summary>
    private const int MaxPending = 256;

    private readonly IScreen _screen;
    private readonly List<(Button b, UiRect r)> _buttons = new();
    private readonly List<(Joystick j, UiRect r, bool shown)> _sticks = new();
    private readonly List<Button> _choices = new();
    private readonly List<PointerEvent> _events = new();
    private readonly HashSet<KeyboardKey> _keysHeld = new();
    private readonly List<KeyboardKey> _keysPressed = new();
    private readonly List<GamepadButton> _padPressed = new();
    private readonly Dictionary<int, Vector2> _touches = new();
    private readonly Dictionary<int, Joystick> _touchSticks = new();
    private readonly Dictionary<int, Button> _touchButtons = new();
    private Vector2 _mouse;
    private bool _mouseInside = true, _mouseDown, _mouseMoved;
    private Button? _pressed;
    private bool _mouseAiming;
    private Button? _focus;
    /// <summary>The menus are being worked by keys or a pad (since the last mouse move or click): a panel they open gets focus.</summary>
    private bool _keyNav;
    private readonly HashSet<Button> _shownBefore = new();
    private float _navCooldown;
    private Vector2 _padLeft, _padRight;
    private bool _gamepad, _gamepadAnnounced;
    private bool _touchSeen;
    private float? _otherSince;

    public DeviceInput(IScreen screen) { _screen = screen; }

    /// <summary>How much the touch controls show, 0 (a desktop player) to 1 (touch in use).</summary>
    public float TouchAlpha { get; private set; }
    public bool TouchControlsLive => TouchAlpha > 0;
    public LastDevice Last { get; private set; } = LastDevice.KeyboardMouse;
    public bool PointerOnInterface { get; private set; }

    // ---- events, as the devices deliver them ----

    public void MouseMove(Vector2 at)
    {
        if (at != _mouse) { _mouseMoved = true; _keyNav = false; Other(LastDevice.KeyboardMouse); }
        _mouse = at;
        _mouseInside = true;
    }

    public void MouseDown(Vector2 at)
    {
        MouseMove(at);
        _mouseDown = true;
        _keyNav = false;
        Other(LastDevice.KeyboardMouse);
        Queue(new PointerEvent(Kind.Down, at, -1, 0));
    }

    public void MouseUp(Vector2 at)
    {
        MouseMove(at);
        _mouseDown = false;
        Queue(new PointerEvent(Kind.Up, at, -1, 0));
    }

    private void Queue(PointerEvent e)
    {
        if (_events.Count < MaxPending) _events.Add(e);
    }

    /// <summary>The pointer left the window: nothing stays hovered.</summary>
    public void MouseLeft() => _mouseInside = false;

    public void MouseWheel(float amount)
    {
        if (amount == 0) return;
        Other(LastDevice.KeyboardMouse);
        Queue(new PointerEvent(Kind.Wheel, _mouse, -1, amount));
    }

    public void KeyDown(KeyboardKey k)
    {
        _keysHeld.Add(k);
        if (_keysPressed.Count < MaxPending) _keysPressed.Add(k);
        _keyNav = true;
        Other(LastDevice.KeyboardMouse);
    }

    public void KeyUp(KeyboardKey k) => _keysHeld.Remove(k);

    public void TouchDown(int id, Vector2 at)
    {
        _touches[id] = at;
        _touchSeen = true;
        _otherSince = null;
        Last = LastDevice.Touch;
        Queue(new PointerEvent(Kind.Down, at, id, 0));
    }

    public void TouchMove(int id, Vector2 at)
    {
        if (!_touches.ContainsKey(id)) return;
        _touches[id] = at;
        _otherSince = null;
    }

    public void TouchUp(int id, Vector2 at)
    {
        if (!_touches.Remove(id)) return;
        Queue(new PointerEvent(Kind.Up, at, id, 0));
    }

    public void Gamepad(bool available, Vector2 left, Vector2 right)
    {
        _gamepad = available;
        _padLeft = Dead(left);
        _padRight = Dead(right);
        if (_padLeft != Vector2.Zero || _padRight != Vector2.Zero) { _keyNav = true; Other(LastDevice.Gamepad); }
    }

    public void PadPressed(GamepadButton b)
    {
        if (_padPressed.Count < MaxPending) _padPressed.Add(b);
        _keyNav = true;
        Other(LastDevice.Gamepad);
    }

    /// <summary>A mouse, key or pad event: the clock toward hiding the touch controls starts at the first after a touch.</summary>
    private void Other(LastDevice d)
    {
        Last = d;
        if (_touchSeen && _touches.Count == 0) _otherSince ??= 0;
    }

    // ---- the frame ----

    public void Sample(Runtime rt)
    {
        var size = _screen.Size;
        float sw = size.X, sh = size.Y;
        float scale = UiLayout.Scale(sw, sh);
        _buttons.Clear();
        _sticks.Clear();
        var screen = new UiRect(0, 0, sw, sh);
        foreach (var root in rt.Roots) Gather(root, screen, scale, true);
        float dt = rt.Clock.RealDeltaTime;
        UpdateTouchFade(dt);

        if (_gamepad && !_gamepadAnnounced) { _gamepadAnnounced = true; rt.Log.Info("gamepad connected"); }
        var inUse = DevicesInUse.Of(rt);
        inUse.Touch = TouchControlsLive;
        inUse.Gamepad = _gamepad;

        Joystick? move = null, aim = null;
        foreach (var (j, _, shown) in _sticks)
        {
            if (!shown) { j.Release(); ForgetStick(j); continue; }
            if (j.Role == "move") move ??= j;
            else if (j.Role == "aim") aim ??= j;
        }
        bool inGame = move != null || aim != null;

        // ---- pointer: every press and release since the last frame, in order ----
        foreach (var (b, r) in _buttons) b.Hovered = _mouseInside && Last == LastDevice.KeyboardMouse && Hit(b, r, _mouse) && MouseTakes(b);
        if (_pressed != null && !_pressed.Visible) { _pressed.Held = false; _pressed = null; }
        if (_touchButtons.Count > 0)
            foreach (var (k, b) in _touchButtons.ToArray()) if (!b.Visible) { b.Held = false; _touchButtons.Remove(k); }
        bool clickedThisFrame = false;
        int wheel = 0;
        foreach (var e in _events)
        {
            if (e.Kind == Kind.Wheel) { wheel += e.Amount > 0 ? 1 : -1; continue; }
            if (e.Touch < 0) clickedThisFrame |= MousePointer(e, inGame);
            else TouchPointer(e, inGame);
        }
        _events.Clear();
        // A held button with nothing on the interface under it aims and fires, whichever scene it was pressed in.
        _mouseAiming = _mouseDown && _pressed == null;
        PointerOnInterface = _pressed != null || _touchSticks.Count > 0 || _touchButtons.Count > 0;
        if (!inGame && _mouseMoved && _mouseInside)
            foreach (var (b, r) in _buttons)
                if (b.Interactable && Hit(b, r, _mouse) && MouseTakes(b)) _focus = b;
        _mouseMoved = false;

        // ---- sticks ----
        var keys = KeyboardMove();
        if (move != null)
        {
            if (TouchValue(move) is { } t) move.Set(t.X, t.Y);
            else if (_padLeft != Vector2.Zero) move.Set(_padLeft.X, _padLeft.Y);
            else if (keys != Vector2.Zero) move.Set(keys.X, keys.Y);
            else move.Release();
        }
        if (aim != null)
        {
            if (TouchValue(aim) is { } t) aim.Set(t.X, t.Y);
            else if ((_mouseAiming || clickedThisFrame) && AimAtCursor(rt, _mouse) is { } dir) aim.Set(dir.X, dir.Y);
            else if (_padRight != Vector2.Zero) aim.Set(_padRight.X, _padRight.Y);
            else aim.Release();
        }

        // ---- shortcuts ----
        bool Key(KeyboardKey k) => _keysPressed.Contains(k);
        bool Pad(GamepadButton b) => _padPressed.Contains(b);
        if (inGame)
        {
            if (Key(KeyboardKey.E) || Key(KeyboardKey.Space) || Pad(GamepadButton.RightFaceDown)) PressShortcut("action");
            if (Key(KeyboardKey.R) || Pad(GamepadButton.RightFaceLeft)) PressShortcut("reload");
            if (Key(KeyboardKey.Q) || wheel != 0 || Pad(GamepadButton.RightFaceUp)) PressShortcut("switch");
        }
        if (Key(KeyboardKey.Escape) || Pad(GamepadButton.MiddleRight))
        {
            if (!PressShortcut("pause") && !PressShortcut("resume")) PressShortcut("back");
        }
        if (Pad(GamepadButton.RightFaceRight)) PressShortcut("back");

        // ---- menus ----
        if (!inGame) Navigate(dt);
        else _focus = null;
        foreach (var (b, _) in _buttons)
        {
            b.Focused = !inGame && b == _focus;
            // One highlight: the mouse's hover is the focus, so a stale hover never shows beside it.
            if (!inGame && b.Hovered && b != _focus) b.Hovered = false;
        }
        _keysPressed.Clear();
        _padPressed.Clear();
        // What shows now, so the next frame knows which buttons are new (a panel just opened).
        _shownBefore.Clear();
        foreach (var (b, _) in _buttons) if (b.Interactable && MouseTakes(b)) _shownBefore.Add(b);
    }

    /// <summary>One mouse press or release; true when it was a press that aims (no interface under it).</summary>
    private bool MousePointer(PointerEvent e, bool inGame)
    {
        if (e.Kind == Kind.Down)
        {
            var b = TopButtonAt(e.At, mouse: true);
            if (b != null)
            {
                _pressed = b; b.Held = true;
                if (!inGame) _focus = b;
                return false;
            }
            return true;
        }
        if (_pressed != null)
        {
            var b = _pressed;
            b.Held = false;
            _pressed = null;
            if (ButtonRect(b) is { } r && Hit(b, r, e.At)) b.Press();
        }
        return false;
    }

    private void TouchPointer(PointerEvent e, bool inGame)
    {
        if (e.Kind == Kind.Down)
        {
            var b = TopButtonAt(e.At, mouse: false);
            if (b != null) { _touchButtons[e.Touch] = b; b.Held = true; return; }
            if (StickAt(e.At) is { } j) _touchSticks[e.Touch] = j;
            return;
        }
        _touchSticks.Remove(e.Touch);
        if (_touchButtons.Remove(e.Touch, out var held))
        {
            held.Held = false;
            if (ButtonRect(held) is { } r && Hit(held, r, e.At)) held.Press();
        }
    }

    private void UpdateTouchFade(float dt)
    {
        dt = Math.Clamp(dt, 0, 0.25f);
        if (_touches.Count > 0) _otherSince = null;
        else if (_otherSince is { } t) _otherSince = t + dt;
        bool want = _touchSeen && (_otherSince ?? 0) < TouchLinger;
        if (!want) { _touchSeen = false; _otherSince = null; }
        TouchAlpha = Math.Clamp(TouchAlpha + (want ? 1 : -1) * dt / FadeSeconds, 0, 1);
        // The controls answer from the frame a touch lands, while they fade in.
        if (want && TouchAlpha == 0) TouchAlpha = 0.01f;
    }

    /// <summary>Presses the shown button that stands for a shortcut, as if its key were pressed.</summary>
    public static bool PressShortcut(Runtime rt, string name)
    {
        foreach (var b in rt.FindAll<Button>())
            if (b.Shortcut == name && b.Visible && b.Interactable) return b.Press();
        return false;
    }

    private void Navigate(float dt)
    {
        var choices = _choices;
        choices.Clear();
        foreach (var (b, _) in _buttons)
            if (b.Interactable && MouseTakes(b)) choices.Add(b);
        if (_focus != null && !choices.Contains(_focus))
        {
            // A focused button gone inert (NEXT on the last page) hands the focus to its neighbour before it.
            int at = _focus.Visible ? _buttons.FindIndex(x => x.b == _focus) : -1;
            _focus = null;
            for (int i = at - 1; i >= 0 && _focus == null; i--) if (choices.Contains(_buttons[i].b)) _focus = _buttons[i].b;
            for (int i = at + 1; at >= 0 && i < _buttons.Count && _focus == null; i++) if (choices.Contains(_buttons[i].b)) _focus = _buttons[i].b;
        }
        // A panel opened by a key or the pad shows at once where the player is: its first button is focused.
        if (_focus == null && _keyNav) _focus = choices.FirstOrDefault(b => !_shownBefore.Contains(b));
        if (choices.Count == 0) return;
        _navCooldown -= dt;
        bool Key(KeyboardKey k) => _keysPressed.Contains(k);
        bool Pad(GamepadButton b) => _padPressed.Contains(b);
        int step = 0;
        bool shift = _keysHeld.Contains(KeyboardKey.LeftShift) || _keysHeld.Contains(KeyboardKey.RightShift);
        if (Key(KeyboardKey.Down) || Key(KeyboardKey.S) || Key(KeyboardKey.Right) || (Key(KeyboardKey.Tab) && !shift)) step = 1;
        if (Key(KeyboardKey.Up) || Key(KeyboardKey.W) || Key(KeyboardKey.Left) || (Key(KeyboardKey.Tab) && shift)) step = -1;
        if (Pad(GamepadButton.LeftFaceDown) || Pad(GamepadButton.LeftFaceRight)) step = 1;
        if (Pad(GamepadButton.LeftFaceUp) || Pad(GamepadButton.LeftFaceLeft)) step = -1;
        if (step == 0 && _navCooldown <= 0 && MathF.Abs(_padLeft.Y) > 0.6f) { step = _padLeft.Y > 0 ? -1 : 1; _navCooldown = 0.25f; }
        if (step != 0)
        {
            int i = _focus == null ? (step > 0 ? 0 : choices.Count - 1) : (choices.IndexOf(_focus) + step + choices.Count) % choices.Count;
            _focus = choices[i];
        }
        bool confirm = Key(KeyboardKey.Enter) || Key(KeyboardKey.KpEnter) || Key(KeyboardKey.Space) || Pad(GamepadButton.RightFaceDown);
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

    /// <summary>The mouse never lands on a touch control: a click there aims and fires like anywhere else.</summary>
    private static bool MouseTakes(Button b) => !b.TouchOnly;

    private UiRect? ButtonRect(Button b)
    {
        foreach (var (x, r) in _buttons) if (x == b) return r;
        return null;
    }

    private static bool Hit(Button b, UiRect r, Vector2 p)
    {
        if (!b.Round) return r.Contains(p);
        float rad = Math.Min(r.W, r.H) / 2;
        return Vector2.DistanceSquared(p, r.Center) <= rad * rad;
    }

    private Button? TopButtonAt(Vector2 p, bool mouse)
    {
        for (int i = _buttons.Count - 1; i >= 0; i--)
        {
            var (b, r) = _buttons[i];
            if (b.TouchOnly && (mouse || !TouchControlsLive)) continue;
            if (Hit(b, r, p)) return b;
        }
        return null;
    }

    private Joystick? StickAt(Vector2 p)
    {
        if (!TouchControlsLive) return null;
        foreach (var (j, r, shown) in _sticks)
        {
            if (!shown) continue;
            float rad = Math.Min(r.W, r.H) * 0.65f;
            if (Vector2.DistanceSquared(p, r.Center) <= rad * rad) return j;
        }
        return null;
    }

    private void ForgetStick(Joystick j)
    {
        if (_touchSticks.Count == 0) return;
        foreach (var (id, s) in _touchSticks.ToArray()) if (s == j) _touchSticks.Remove(id);
    }

    /// <summary>The value a touch dragging this stick gives it, if one does.</summary>
    private Vector2? TouchValue(Joystick j)
    {
        foreach (var (id, s) in _touchSticks)
        {
            if (s != j || !_touches.TryGetValue(id, out var p)) continue;
            foreach (var (x, r, _) in _sticks)
                if (x == j)
                {
                    float rad = Math.Max(1, Math.Min(r.W, r.H) / 2 * j.KnobTravel);
                    var d = (p - r.Center) / rad;
                    return new Vector2(d.X, -d.Y);
                }
        }
        return null;
    }

    private Vector2? AimAtCursor(Runtime rt, Vector2 mouse)
    {
        var player = rt.FindWithTag("Player");
        if (player == null) return null;
        var at = _screen.WorldToScreen(player.Position2D);
        var d = new Vector2(mouse.X - at.X, at.Y - mouse.Y);
        if (d.LengthSquared() < 1) return null;
        return Vector2.Normalize(d);
    }

    private Vector2 KeyboardMove()
    {
        float x = 0, y = 0;
        if (_keysHeld.Contains(KeyboardKey.A) || _keysHeld.Contains(KeyboardKey.Left)) x -= 1;
        if (_keysHeld.Contains(KeyboardKey.D) || _keysHeld.Contains(KeyboardKey.Right)) x += 1;
        if (_keysHeld.Contains(KeyboardKey.W) || _keysHeld.Contains(KeyboardKey.Up)) y += 1;
        if (_keysHeld.Contains(KeyboardKey.S) || _keysHeld.Contains(KeyboardKey.Down)) y -= 1;
        var v = new Vector2(x, y);
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }

    private static Vector2 Dead(Vector2 v) => v.Length() < DeadZone ? Vector2.Zero : v;
}
