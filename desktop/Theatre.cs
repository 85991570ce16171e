using System.Globalization;
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Content.Replays;
using Holdout.Game;
using Holdout.Platform;
using Raylib_cs;
using Color = Holdout.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Holdout.Desktop;

/// <summary>
/// Where the timeline lies in the window and which frame each point of it stands for: drawn, clicked
/// and dragged by the same sums.
/// </summary>
public readonly record struct TheatreTimeline(float Left, float Right, long FrameCount)
{
    /// <summary>The timeline across a window: the bar's margins and the buttons at its left, in the window's scale.</summary>
    public static TheatreTimeline For(int screenW, int screenH, long frameCount)
    {
        float s = Scale(screenH);
        return new TheatreTimeline(ButtonsWidth * s + Margin * s, screenW - Margin * 2 * s, frameCount);
    }

    public const float Margin = 16f, ButtonsWidth = 250f, BarHeight = 64f;
    public static float Scale(int screenH) => Math.Max(0.6f, screenH / 720f);

    public float XOf(long frame) => FrameCount <= 0 ? Left : Left + (Right - Left) * Math.Clamp(frame, 0, FrameCount) / FrameCount;

    /// <summary>The frame under a point of the timeline; points beyond its ends give its ends.</summary>
    public long FrameAt(float x)
    {
        if (FrameCount <= 0 || Right <= Left) return 0;
        double t = (x - Left) / (Right - Left);
        return Math.Clamp((long)Math.Round(t * FrameCount), 0, FrameCount);
    }
}

/// <summary>
/// The replay theatre: a replay in the window with a timeline along the bottom (the rounds, the kills,
/// the player's downs, where the game stands), played at a chosen speed, paused, stepped frame by frame,
/// and sought anywhere. A seek plays the game forward unseen and unheard (<see cref="ReplaySeeker"/>);
/// the picture, the sound and the head-up display are the game's own. The controls fade while the
/// mouse is still.
/// </summary>
public sealed class Theatre : IDisposable
{
    public static readonly float[] Speeds = { 0.5f, 1f, 2f, 4f, 8f };
    private const int NormalSpeed = 1;
    /// <summary>Seconds the controls stay after the mouse last moved (or a key of the theatre's was pressed), and the fade after.</summary>
    private const float ShowFor = 2.5f, FadeFor = 0.6f;
    /// <summary>A drag seeks at once this far forward (it plays in a blink); further, or back, once the mouse rests.</summary>
    private const long ScrubAhead = 600;
    private const float RestBeforeSeek = 0.12f;
    /// <summary>"Previous round" within this long of a round's start goes to the one before it, as a player expects.</summary>
    private const long BackGrace = 90;

    private readonly ReplaySeeker _seeker;
    private readonly IAudioOutput? _audio;
    private GateAudio? _gate;
    private int _speed = NormalSpeed;
    private float _owed;
    private float _shown = 1f, _sinceActive;
    private Vector2 _mouse = new(float.NaN);
    private bool _dragging;
    private long _dragTarget;
    private float _dragRest;
    private bool _endTold;

    public Theatre(ReplaySeeker seeker, IAudioOutput? audio)
    {
        _seeker = seeker;
        _audio = audio;
        Listen();
    }

    /// <summary>Opens the replay for the theatre over the game the window has made for it; null (and why on the log) if it cannot.</summary>
    public static Theatre? Open(LaunchOptions options, GameAssets assets, MapDefinition map, Runtime live, IAudioOutput? audio)
    {
        if (options.ReplayPath is not { } path) return null;
        var source = ReplaySource.Open(path, out var error);
        if (source == null)
        {
            live.Log.Error($"replay: the theatre cannot read the replay again: {error}");
            return null;
        }
        var seeker = new ReplaySeeker(source, () => GameSetup.CreateRuntime(options.Game with { EchoLog = false }, assets, map), live);
        return new Theatre(seeker, audio);
    }

    /// <summary>Called after each frame played on screen (the hash every N frames); a seek's frames are not played on screen.</summary>
    public Action<Runtime, long>? AfterFrame;

    public ReplaySeeker Seeker => _seeker;
    public Runtime Runtime => _seeker.Live.Runtime;
    public long Frame => _seeker.Live.Frame;
    public bool Paused { get; private set; }
    public float Speed => Speeds[_speed];
    /// <summary>How much of the controls shows, 0 to 1.</summary>
    public float Shown => _shown;

    /// <summary>
    /// One frame of the window: as many of the replay's frames as the speed owes. Returns the frames
    /// played on screen (a seek's are not counted).
    /// </summary>
    public int Advance(float wallDelta, bool fixedSteps)
    {
        int played = 0;
        if (!Paused && !_dragging)
        {
            if (fixedSteps)
            {
                // A screenshot run: whole frames, the speed's number of them a window frame, so frame N looks the same every time.
                _owed += Speed;
                while (_owed >= 1 && StepLive()) { _owed -= 1; played++; }
            }
            else
            {
                _owed += wallDelta * Speed;
                // A slow window never falls into playing ever more frames to catch up.
                int most = (int)Math.Ceiling(Speed * 4);
                while (played < most && _seeker.Live.TryPeek(out var d) && _owed >= d - 1e-7f)
                {
                    _owed -= d;
                    StepLive();
                    played++;
                }
                if (played == most) _owed = 0;
            }
        }
        if (_seeker.Live.Finished && !_endTold)
        {
            _endTold = true;
            Console.Out.WriteLine($"replay: over after {_seeker.Live.Frame} frames; paused at the end (seek back on the timeline)");
            SetPaused(true);
        }
        return played;
    }

    /// <summary>
    /// The theatre's keys and mouse, once a frame after the devices' last look before drawing (and before
    /// the frame's keys are cleared), so a seek shows in the frame drawn next.
    /// </summary>
    public void Controls(float wallDelta, RaylibDevices devices, int screenW, int screenH)
    {
        var mouse = Raylib.GetMousePosition();
        bool active = false;
        if (!float.IsNaN(_mouse.X) && Vector2.DistanceSquared(mouse, _mouse) > 0.25f) active = true;
        _mouse = mouse;

        bool Key(params KeyboardKey[] keys) { foreach (var k in keys) if (devices.Pressed(k)) { active = true; return true; } return false; }

        if (Key(KeyboardKey.Space, KeyboardKey.Escape, KeyboardKey.P))
        {
            // Played to the end, play starts it again.
            if (Paused && _seeker.Live.Finished) SeekTo(0);
            SetPaused(!Paused);
        }
        if (Key(KeyboardKey.One, KeyboardKey.Kp1)) _speed = 0;
        if (Key(KeyboardKey.Two, KeyboardKey.Kp2)) _speed = 1;
        if (Key(KeyboardKey.Three, KeyboardKey.Kp3)) _speed = 2;
        if (Key(KeyboardKey.Four, KeyboardKey.Kp4)) _speed = 3;
        if (Key(KeyboardKey.Five, KeyboardKey.Kp5)) _speed = 4;
        if (Key(KeyboardKey.Equal, KeyboardKey.KpAdd)) _speed = Math.Min(_speed + 1, Speeds.Length - 1);
        if (Key(KeyboardKey.Minus, KeyboardKey.KpSubtract)) _speed = Math.Max(_speed - 1, 0);
        if (Key(KeyboardKey.Period, KeyboardKey.Right) && Paused) StepOne();
        if (Key(KeyboardKey.Comma, KeyboardKey.Left) && Paused) SeekTo(Frame - 1);
        if (Key(KeyboardKey.PageUp, KeyboardKey.LeftBracket)) SeekTo(PreviousRound(_seeker.Marks.Rounds, Frame));
        if (Key(KeyboardKey.PageDown, KeyboardKey.RightBracket) && NextRound(_seeker.Marks.Rounds, Frame) is { } next) SeekTo(next);
        if (Key(KeyboardKey.Home)) SeekTo(0);
        if (Key(KeyboardKey.End)) SeekTo(_seeker.FrameCount);

        // The mouse: the play button and the timeline.
        var line = TheatreTimeline.For(screenW, screenH, _seeker.FrameCount);
        float s = TheatreTimeline.Scale(screenH);
        float barTop = screenH - TheatreTimeline.BarHeight * s - TheatreTimeline.Margin * s;
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left) || (down && !_wasDown);
        _wasDown = down;
        if (pressed && mouse.Y >= barTop)
        {
            active = true;
            if (mouse.X >= line.Left - 10 * s && mouse.X <= line.Right + 10 * s)
            {
                _dragging = true;
                _dragTarget = line.FrameAt(mouse.X);
                _dragRest = 0;
            }
            else if (mouse.X < TheatreTimeline.Margin * s + 60 * s) SetPaused(!Paused);
        }
        // The game's own pause button is the theatre's: the game is not paused, the replay is.
        else if (pressed && PauseButtonAt(Runtime, screenW, screenH, mouse)) { active = true; SetPaused(!Paused); }
        if (_dragging)
        {
            active = true;
            // Let go: where the mouse was while held, not where it has gone since (a slow frame sees both).
            if (!down)
            {
                _dragging = false;
                SeekTo(_dragTarget);
            }
            else
            {
                long target = line.FrameAt(mouse.X);
                if (target != _dragTarget) { _dragTarget = target; _dragRest = 0; }
                else _dragRest += wallDelta;
                if (_dragTarget != Frame && (_dragTarget > Frame && _dragTarget - Frame <= ScrubAhead || _dragRest >= RestBeforeSeek))
                    SeekTo(_dragTarget);
            }
        }

        _sinceActive = active ? 0 : _sinceActive + wallDelta;
        _shown = _sinceActive <= ShowFor ? 1f : Math.Max(0f, 1f - (_sinceActive - ShowFor) / FadeFor);
    }

    private bool _wasDown;

    /// <summary>Whether a point is on the game's pause button, where the window draws it.</summary>
    private static bool PauseButtonAt(Runtime rt, int screenW, int screenH, Vector2 p)
    {
        float scale = UiLayout.Scale(screenW, screenH);
        bool Walk(SceneObject o, UiRect area)
        {
            if (!o.IsAlive || !o.ActiveSelf) return false;
            var inner = area;
            bool placed = false;
            foreach (var b in o.Behaviours)
            {
                if (b is not UiElement e) continue;
                var r = UiLayout.Place(e, area, scale);
                if (!placed) { inner = r; placed = true; }
                if (e is Holdout.Platform.Button { Shortcut: "pause", Visible: true } && e.Enabled && r.Contains(p)) return true;
            }
            foreach (var c in o.Children) if (Walk(c, inner)) return true;
            return false;
        }
        var screen = new UiRect(0, 0, screenW, screenH);
        foreach (var root in rt.Roots) if (Walk(root, screen)) return true;
        return false;
    }

    /// <summary>The start of the round before the one on screen (or of this one, well into it); the replay's start before the first.</summary>
    public static long PreviousRound(IReadOnlyList<RoundMark> rounds, long frame)
    {
        long best = 0;
        foreach (var r in rounds)
            if (r.Frame < frame - BackGrace) best = r.Frame;
        return best;
    }

    /// <summary>The start of the next round marked after the frame, or null when none is known (yet).</summary>
    public static long? NextRound(IReadOnlyList<RoundMark> rounds, long frame)
    {
        foreach (var r in rounds)
            if (r.Frame > frame) return r.Frame;
        return null;
    }

    // A frame stepped while paused is silent, as the pause is.
    private void StepOne() => StepLive();

    private bool StepLive()
    {
        if (!_seeker.StepLive()) return false;
        AfterFrame?.Invoke(Runtime, Frame);
        return true;
    }

    /// <summary>Puts the game at the frame, played there in silence; its own sound takes up from there.</summary>
    public SeekResult SeekTo(long frame)
    {
        Unlisten();
        var result = _seeker.Seek(frame);
        _owed = 0;
        _endTold = _seeker.Live.Finished && _endTold;
        if (!Paused) Listen();
        return result;
    }

    private void SetPaused(bool paused)
    {
        if (paused == Paused) return;
        Paused = paused;
        // A paused game is silent: its music waits with it.
        if (paused) Unlisten(); else Listen();
        _owed = 0;
    }

    private void Listen()
    {
        if (_audio == null || _gate != null) return;
        _gate = new GateAudio(_audio);
        Runtime.Audio.UseOutput(_gate);
    }

    private void Unlisten()
    {
        if (_gate == null) return;
        Runtime.Audio.UseOutput(new SilentAudioOutput());
        _gate.Close();
        _gate = null;
    }

    // ---- drawing ----

    /// <summary>Before the game is drawn: a pause the recorded player made shows the game held still, never its pause menu.</summary>
    public void BeforeDraw(Renderer r) => r.Hidden = Runtime.FindFirst<GameManager>()?.pauseMenu;

    public void Draw(Renderer r, int screenW, int screenH)
    {
        if (_shown <= 0) return;
        float s = TheatreTimeline.Scale(screenH);
        var line = TheatreTimeline.For(screenW, screenH, _seeker.FrameCount);
        float a = _shown;
        float barH = TheatreTimeline.BarHeight * s, m = TheatreTimeline.Margin * s;
        float top = screenH - barH - m;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawRectangleRounded(new Rectangle(m, top, screenW - 2 * m, barH), 0.3f, 8, Pm(new Color(10, 12, 16, 200), a));

        // The play button: a triangle while paused, two bars while playing.
        float bx = m + 30 * s, by = top + barH / 2;
        var icon = Pm(Color.White, a);
        if (Paused)
            Raylib.DrawTriangle(new Vector2(bx - 9 * s, by - 12 * s), new Vector2(bx - 9 * s, by + 12 * s), new Vector2(bx + 12 * s, by), icon);
        else
        {
            Raylib.DrawRectangleRec(new Rectangle(bx - 10 * s, by - 12 * s, 7 * s, 24 * s), icon);
            Raylib.DrawRectangleRec(new Rectangle(bx + 3 * s, by - 12 * s, 7 * s, 24 * s), icon);
        }

        // The clock and the speed.
        float textSize = 18 * s;
        var white = new Color(255, 255, 255, (byte)(255 * a));
        var dim = new Color(190, 196, 206, (byte)(255 * a));
        r.Text($"{Clock(Frame)} / {Clock(_seeker.FrameCount)}", m + 58 * s, top + 10 * s, textSize, white);
        r.Text($"{SpeedText(Speed)}   round {RoundAt(_seeker.Marks.Rounds, Frame)}", m + 58 * s, top + 34 * s, textSize * 0.85f, dim);

        // The timeline: what has been looked at so far, the rounds, the kills, the downs, where the game stands.
        float ty = top + barH * 0.55f, th = 6 * s;
        long scanned = _seeker.Marks.ScannedTo;
        Raylib.DrawRectangleRec(new Rectangle(line.Left, ty - th / 2, line.Right - line.Left, th), Pm(new Color(70, 76, 88), a));
        Raylib.DrawRectangleRec(new Rectangle(line.Left, ty - th / 2, line.XOf(scanned) - line.Left, th), Pm(new Color(110, 118, 132), a));
        Raylib.DrawRectangleRec(new Rectangle(line.Left, ty - th / 2, line.XOf(Frame) - line.Left, th), Pm(new Color(230, 190, 80), a));
        var killTick = Pm(new Color(220, 70, 60, 200), a);
        foreach (var k in _seeker.Marks.Kills)
        {
            float x = line.XOf(k);
            Raylib.DrawLineEx(new Vector2(x, ty + th), new Vector2(x, ty + th + 7 * s), Math.Max(1, s), killTick);
        }
        var roundLine = Pm(new Color(240, 240, 245), a);
        float lastLabel = float.NegativeInfinity;
        foreach (var round in _seeker.Marks.Rounds)
        {
            float x = line.XOf(round.Frame);
            Raylib.DrawLineEx(new Vector2(x, ty - 14 * s), new Vector2(x, ty + th / 2), Math.Max(1.5f, 2 * s), roundLine);
            var label = round.Round.ToString(CultureInfo.InvariantCulture);
            if (x - lastLabel < r.MeasureText(label, 13 * s).X + 6 * s) continue;
            r.Text(label, x + 3 * s, ty - 27 * s, 13 * s, dim, outline: false);
            lastLabel = x;
        }
        var downMark = Pm(new Color(255, 120, 40), a);
        foreach (var d in _seeker.Marks.Downs)
        {
            float x = line.XOf(d);
            Raylib.DrawTriangle(new Vector2(x - 6 * s, ty - 16 * s), new Vector2(x, ty - 6 * s), new Vector2(x + 6 * s, ty - 16 * s), downMark);
        }
        float px = line.XOf(_dragging ? _dragTarget : Frame);
        Raylib.DrawCircleV(new Vector2(px, ty), 8 * s, Pm(Color.White, a));
        Raylib.DrawCircleV(new Vector2(px, ty), 5 * s, Pm(new Color(230, 190, 80), a));

        // The time under the mouse, over the timeline.
        var mouse = Raylib.GetMousePosition();
        if (mouse.Y >= top && mouse.X >= line.Left && mouse.X <= line.Right)
        {
            var at = Clock(line.FrameAt(mouse.X));
            var size = r.MeasureText(at, 14 * s);
            r.Text(at, Math.Clamp(mouse.X - size.X / 2, line.Left, line.Right - size.X), top - size.Y - 4 * s, 14 * s, white);
        }
        Raylib.EndBlendMode();
    }

    /// <summary>The round on screen: the last marked at or before the frame.</summary>
    public static int RoundAt(IReadOnlyList<RoundMark> rounds, long frame)
    {
        int round = 0;
        foreach (var r in rounds)
            if (r.Frame <= frame) round = r.Round;
        return round;
    }

    private static string SpeedText(float speed) => speed == 0.5f ? "½×" : $"{speed.ToString(CultureInfo.InvariantCulture)}×";

    /// <summary>A frame as minutes and seconds of play, at the game's 60 frames a second.</summary>
    public static string Clock(long frame)
    {
        long seconds = frame / 60;
        return $"{seconds / 60}:{seconds % 60:00}";
    }

    private static RColor Pm(Color c, float fade)
    {
        int a = (int)(c.A * Math.Clamp(fade, 0, 1));
        return new((byte)(c.R * a / 255), (byte)(c.G * a / 255), (byte)(c.B * a / 255), (byte)a);
    }

    public void Dispose()
    {
        Unlisten();
        _seeker.Dispose();
    }

    /// <summary>
    /// The sound card for one stretch of the game on screen: when the theatre seeks or pauses, every
    /// voice it gave the game is stopped and freed, so a game let go keeps none of them.
    /// </summary>
    private sealed class GateAudio(IAudioOutput inner) : IAudioOutput
    {
        private readonly HashSet<AudioSource> _used = new();
        private bool _closed;

        public void Play(AudioSource source) { if (_closed) return; _used.Add(source); inner.Play(source); }
        public void Stop(AudioSource source) { if (!_closed) inner.Stop(source); }
        public bool IsPlaying(AudioSource source) => !_closed && inner.IsPlaying(source);
        public void SetListenerVolume(float volume) { if (!_closed) inner.SetListenerVolume(volume); }
        public void Release(AudioSource source) { if (_closed) return; _used.Remove(source); inner.Release(source); }
        public void Update(IReadOnlyCollection<AudioSource> playing) { if (!_closed) inner.Update(playing); }

        public void Close()
        {
            foreach (var s in _used) { inner.Stop(s); inner.Release(s); }
            _used.Clear();
            _closed = true;
        }
    }
}
