using System.Numerics;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>
/// Reads the window's devices into the router. The window polls many times between two frames, while
/// it waits for the next; the left button comes event by event (see <see cref="ButtonEvents"/>), so a
/// tap whose press and release fall inside one poll still arrives as both its events.
/// </summary>
public sealed class RaylibDevices
{
    private const int Pad = 0;
    private static readonly KeyboardKey[] Keys =
    {
        KeyboardKey.W, KeyboardKey.A, KeyboardKey.S, KeyboardKey.D, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right,
        KeyboardKey.E, KeyboardKey.Space, KeyboardKey.R, KeyboardKey.Q, KeyboardKey.Escape, KeyboardKey.Enter, KeyboardKey.KpEnter,
        KeyboardKey.Tab, KeyboardKey.LeftShift, KeyboardKey.RightShift, KeyboardKey.LeftAlt, KeyboardKey.RightAlt, KeyboardKey.F11, KeyboardKey.F12,
    };
    private static readonly GamepadButton[] PadButtons =
    {
        GamepadButton.RightFaceDown, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp, GamepadButton.RightFaceRight, GamepadButton.MiddleRight,
        GamepadButton.LeftFaceDown, GamepadButton.LeftFaceUp, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
    };

    private readonly DeviceInput _input;
    private readonly HashSet<KeyboardKey> _held = new();
    private readonly HashSet<KeyboardKey> _pressedThisFrame = new();
    private bool _mouseHeld;
    private int _touchCount;
    private readonly bool _buttonEvents;
    private bool _pressed;

    /// <summary>Call once the window is open: the mouse button's events are hooked then.</summary>
    public RaylibDevices(DeviceInput input)
    {
        _input = input;
        var how = ButtonEvents.Hook(OnLeftButton, out var why);
        _buttonEvents = how != null;
        ButtonPath = how != null ? $"each event ({how})" : $"state between polls ({why})";
    }

    /// <summary>How the left button reaches the router: each of its events, or its state between two polls.</summary>
    public string ButtonPath { get; }

    /// <summary>One press or release, delivered during a poll: a tap inside one poll still counts as both.</summary>
    private void OnLeftButton(bool down)
    {
        if (_touchCount > 0) return;
        var at = Raylib.GetMousePosition();
        if (down && !_mouseHeld) { _mouseHeld = true; _pressed = true; _input.MouseDown(at); }
        else if (!down && _mouseHeld) { _mouseHeld = false; _input.MouseUp(at); }
    }

    /// <summary>Keys pressed since the last frame began (for the window's own keys: fullscreen, screenshot).</summary>
    public bool Pressed(KeyboardKey k) => _pressedThisFrame.Contains(k);
    public bool Held(KeyboardKey k) => _held.Contains(k);

    /// <summary>A new frame begins: the window's own keys start afresh.</summary>
    public void BeginFrame() => _pressedThisFrame.Clear();

    /// <summary>
    /// The window was asked to close (its close button, the window manager). Each poll of the devices
    /// gives the window's own flag afresh, so it is kept here from the poll that saw it.
    /// </summary>
    public bool CloseAsked { get; private set; }

    /// <summary>Reads what changed since the previous poll.</summary>
    public void Read()
    {
        if (Raylib.WindowShouldClose()) CloseAsked = true;
        // Keys pressed since the last poll, even if already let go.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            _pressedThisFrame.Add(key);
            _held.Add(key);
            _input.KeyDown(key);
            _pressed = true;
        }
        foreach (var k in Keys)
            if (_held.Contains(k) && !Raylib.IsKeyDown(k)) { _held.Remove(k); _input.KeyUp(k); }

        // A touch screen that raylib reports as touch points (not the mouse standing in for one).
        int touches = Raylib.GetTouchPointCount();
        bool realTouch = touches > 0 && !Raylib.IsMouseButtonDown(MouseButton.Left) && !_mouseHeld;
        if (realTouch || _touchCount > 0) ReadTouches(realTouch ? touches : 0);

        // Where touch points come, raylib moves its mouse along with them: that mouse is not a second device.
        if (_touchCount == 0)
        {
            var at = Raylib.GetMousePosition();
            if (Raylib.IsCursorOnScreen()) _input.MouseMove(at); else _input.MouseLeft();
            if (!_buttonEvents)
            {
                bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
                if ((Raylib.IsMouseButtonPressed(MouseButton.Left) || down) && !_mouseHeld) { _mouseHeld = true; _input.MouseDown(at); }
                if ((Raylib.IsMouseButtonReleased(MouseButton.Left) || !down) && _mouseHeld) { _mouseHeld = false; _input.MouseUp(at); }
            }
            _input.MouseWheel(Raylib.GetMouseWheelMove());
        }

        bool pad = Raylib.IsGamepadAvailable(Pad);
        _input.Gamepad(pad,
            pad ? new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)) : Vector2.Zero,
            pad ? new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY)) : Vector2.Zero);
        if (pad)
            foreach (var b in PadButtons)
                if (Raylib.IsGamepadButtonPressed(Pad, b)) _input.PadPressed(b);
    }

    private readonly Dictionary<int, Vector2> _touchAt = new();
    private readonly HashSet<int> _seen = new();

    private void ReadTouches(int count)
    {
        _seen.Clear();
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var p = Raylib.GetTouchPosition(i);
            _seen.Add(id);
            if (_touchAt.ContainsKey(id)) _input.TouchMove(id, p); else _input.TouchDown(id, p);
            _touchAt[id] = p;
        }
        foreach (var id in _touchAt.Keys.ToArray())
            if (!_seen.Contains(id)) { _input.TouchUp(id, _touchAt[id]); _touchAt.Remove(id); }
        _touchCount = _touchAt.Count;
    }

    /// <summary>
    /// Polls the devices until the next frame is due, then returns; at once when a button or key goes
    /// down, so what it does (a shot, its sound) is not held back for the rest of the frame.
    /// </summary>
    public void WaitForFrame(double due)
    {
        Read();
        while (Raylib.GetTime() < due - 0.0005 && !_pressed)
        {
            Raylib.WaitTime(Math.Min(0.002, due - Raylib.GetTime()));
            Raylib.PollInputEvents();
            Read();
        }
        _pressed = false;
    }
}
