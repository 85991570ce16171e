using System.Numerics;

namespace Holdout.Platform;

/// <summary>A property of the object's local transform or of its sprite that a track drives.</summary>
public enum TrackProperty { PositionX, PositionY, Rotation, ScaleX, ScaleY, Alpha }

/// <summary>Key values of one property over the clip's time, joined linearly.</summary>
public sealed class AnimTrack
{
    public TrackProperty Property { get; }
    public (float time, float value)[] Keys { get; }

    public AnimTrack(TrackProperty property, params (float time, float value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a track needs a key");
        Property = property;
        Keys = keys.OrderBy(k => k.time).ToArray();
    }

    public float Evaluate(float t)
    {
        var k = Keys;
        if (t <= k[0].time) return k[0].value;
        for (int i = 1; i < k.Length; i++)
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                float u = span <= 0 ? 1 : (t - k[i - 1].time) / span;
                return k[i - 1].value + (k[i].value - k[i - 1].value) * u;
            }
        return k[^1].value;
    }
}

/// <summary>An animation: sprite frames spread evenly over its length, and transform tracks.</summary>
public sealed class AnimClip
{
    public string Name { get; }
    public Sprite[] Frames { get; }
    public float Length { get; }
    public bool Loop { get; }
    public AnimTrack[] Tracks { get; }

    public AnimClip(string name, float length, bool loop, Sprite[]? frames = null, params AnimTrack[] tracks)
    {
        Name = name;
        Length = length > 0 ? length : 1f / 60f;
        Loop = loop;
        Frames = frames ?? Array.Empty<Sprite>();
        Tracks = tracks;
    }

    public Sprite? FrameAt(float time)
    {
        if (Frames.Length == 0) return null;
        float t = Loop ? time % Length : Math.Min(time, Length);
        int i = (int)(t / Length * Frames.Length);
        return Frames[Math.Clamp(i, 0, Frames.Length - 1)];
    }
}

public sealed class AnimState
{
    public string Name { get; }
    /// <summary>The clip's name; an override set may put another clip in its place.</summary>
    public AnimClip Clip { get; }
    public float Speed { get; init; } = 1f;
    /// <summary>A float parameter that multiplies the speed (walk cycles that follow the pace).</summary>
    public string? SpeedParameter { get; init; }

    public AnimState(string name, AnimClip clip) { Name = name; Clip = clip; }
}

public enum AnimCompare { Greater, Less, IsTrue, IsFalse, Trigger }

public readonly record struct AnimCondition(string Parameter, AnimCompare Compare, float Threshold = 0f);

/// <summary>A way from one state ("*" for any) to another when all its conditions hold.</summary>
public sealed class AnimTransition
{
    public string From { get; }
    public string To { get; }
    public AnimCondition[] Conditions { get; }
    /// <summary>Waits until the state has played through once.</summary>
    public bool HasExitTime { get; init; }

    public AnimTransition(string from, string to, bool hasExitTime = false, params AnimCondition[] conditions)
    {
        From = from; To = to; HasExitTime = hasExitTime; Conditions = conditions;
    }
}

/// <summary>The states and transitions an animator runs; shared by every animator that uses it.</summary>
public sealed class AnimatorController
{
    public string Name { get; }
    public List<AnimState> States { get; } = new();
    public List<AnimTransition> Transitions { get; } = new();
    public string DefaultState { get; set; } = "";

    public AnimatorController(string name) { Name = name; }

    public AnimatorController State(AnimState s)
    {
        States.Add(s);
        if (DefaultState == "") DefaultState = s.Name;
        return this;
    }

    public AnimatorController Transition(AnimTransition t) { Transitions.Add(t); return this; }

    public AnimState? Find(string name) => States.Find(s => s.Name == name);
}

/// <summary>A replacement set: clips put in place of others, by the replaced clip's name.</summary>
public sealed class AnimOverrides
{
    public string Name { get; }
    public Dictionary<string, AnimClip> Clips { get; } = new();

    public AnimOverrides(string name) { Name = name; }

    public AnimOverrides Replace(string clipName, AnimClip with) { Clips[clipName] = with; return this; }
}

/// <summary>
/// Runs an animation state machine on named float, bool and trigger parameters and shows the
/// current clip on the object's sprite renderer and transform. Game time by default.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, bool> _bools = new();
    private readonly HashSet<string> _triggers = new();
    private AnimState? _state;
    private float _time;
    private SpriteRenderer? _renderer;
    // What the tracks have added to the transform and the tint, so that each frame swaps the old
    // offsets for the new ones and anything else that moves the object (physics, the game) is kept.
    private Vector2 _offPosition;
    private float _offRotation;
    private Vector2 _offScale = Vector2.One;
    private byte? _alphaBefore;

    public AnimatorController? Controller;
    public AnimOverrides? Overrides;
    /// <summary>Plays on real time, so it runs on while the game is paused.</summary>
    public bool RealTime;
    /// <summary>The renderer it draws on; its own object's when left empty.</summary>
    public SpriteRenderer? Target;

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.GetValueOrDefault(name);
    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public string CurrentStateName => _state?.Name ?? "";
    public float CurrentStateTime => _time;
    public AnimClip? CurrentClip => _state == null ? null : Resolve(_state.Clip);

    /// <summary>How long the current state takes to play once, at its speed.</summary>
    public float CurrentStateLength
    {
        get
        {
            var clip = CurrentClip;
            if (clip == null) return 0f;
            float speed = _state!.Speed * (_state.SpeedParameter != null ? Math.Abs(GetFloat(_state.SpeedParameter)) : 1f);
            return speed > 0 ? clip.Length / speed : clip.Length;
        }
    }

    /// <summary>Starts a state from its beginning, as a transition would.</summary>
    public void Play(string stateName)
    {
        var s = Controller?.Find(stateName);
        if (s == null) { Log.Warning($"no animation state '{stateName}'"); return; }
        Enter(s);
    }

    /// <summary>Swaps the override set; the current state goes on with the new clip.</summary>
    public void SetOverrides(AnimOverrides? overrides)
    {
        Overrides = overrides;
        Apply();
    }

    private AnimClip Resolve(AnimClip clip) =>
        Overrides != null && Overrides.Clips.TryGetValue(clip.Name, out var o) ? o : clip;

    protected internal override void OnWake()
    {
        _renderer = Target ?? Object.Get<SpriteRenderer>();
        if (Controller != null && _state == null)
        {
            var s = Controller.Find(Controller.DefaultState);
            if (s != null) Enter(s);
        }
    }

    protected internal override void OnFrame() => Advance(RealTime ? Clock.RealDeltaTime : Clock.FrameDeltaTime);

    /// <summary>Moves the machine on by a span of time (the frame does this itself).</summary>
    public void Advance(float dt)
    {
        if (Controller == null || _state == null) return;
        float speed = _state.Speed * (_state.SpeedParameter != null ? Math.Abs(GetFloat(_state.SpeedParameter)) : 1f);
        _time += dt * speed;
        TryTransitions();
        Apply();
    }

    private void TryTransitions()
    {
        var list = Controller!.Transitions;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.From != "*" && t.From != _state!.Name) continue;
            if (t.From == "*" && t.To == _state!.Name && !HasTrigger(t)) continue;
            if (t.HasExitTime && _time < Resolve(_state!.Clip).Length) continue;
            bool all = true;
            foreach (var c in t.Conditions)
                if (!Holds(c)) { all = false; break; }
            if (!all) continue;
            foreach (var c in t.Conditions)
                if (c.Compare == AnimCompare.Trigger) _triggers.Remove(c.Parameter);
            var to = Controller.Find(t.To);
            if (to != null) Enter(to);
            return;
        }
    }

    private static bool HasTrigger(AnimTransition t)
    {
        foreach (var c in t.Conditions)
            if (c.Compare == AnimCompare.Trigger) return true;
        return false;
    }

    private bool Holds(AnimCondition c) => c.Compare switch
    {
        AnimCompare.Greater => GetFloat(c.Parameter) > c.Threshold,
        AnimCompare.Less => GetFloat(c.Parameter) < c.Threshold,
        AnimCompare.IsTrue => GetBool(c.Parameter),
        AnimCompare.IsFalse => !GetBool(c.Parameter),
        AnimCompare.Trigger => _triggers.Contains(c.Parameter),
        _ => false,
    };

    private void Enter(AnimState s)
    {
        _state = s;
        _time = 0;
        Apply();
    }

    private void Apply()
    {
        if (_state == null) return;
        var clip = Resolve(_state.Clip);
        var frame = clip.FrameAt(_time);
        if (frame != null && _renderer != null) _renderer.Sprite = frame;
        float t = clip.Loop ? _time % clip.Length : Math.Min(_time, clip.Length);
        var pos = Vector2.Zero;
        float rot = 0f;
        var scale = Vector2.One;
        float? alpha = null;
        foreach (var tr in clip.Tracks)
        {
            float v = tr.Evaluate(t);
            switch (tr.Property)
            {
                case TrackProperty.PositionX: pos.X = v; break;
                case TrackProperty.PositionY: pos.Y = v; break;
                case TrackProperty.Rotation: rot = v; break;
                case TrackProperty.ScaleX: scale.X = v; break;
                case TrackProperty.ScaleY: scale.Y = v; break;
                case TrackProperty.Alpha: alpha = v; break;
            }
        }
        Offset(pos, rot, scale);
        if (_renderer == null) return;
        if (alpha is float a)
        {
            _alphaBefore ??= _renderer.Tint.A;
            _renderer.Tint = _renderer.Tint.WithAlpha((byte)Math.Clamp(a * 255f, 0, 255));
        }
        else if (_alphaBefore is byte before)
        {
            _renderer.Tint = _renderer.Tint.WithAlpha(before);
            _alphaBefore = null;
        }
    }

    private void Offset(Vector2 pos, float rot, Vector2 scale)
    {
        if (pos != _offPosition)
        {
            var lp = Object.LocalPosition;
            Object.LocalPosition = new Vector3(lp.X + pos.X - _offPosition.X, lp.Y + pos.Y - _offPosition.Y, lp.Z);
            _offPosition = pos;
        }
        if (rot != _offRotation)
        {
            var lr = Object.LocalRotation;
            Object.LocalRotation = new Vector3(lr.X, lr.Y, lr.Z + rot - _offRotation);
            _offRotation = rot;
        }
        if (scale != _offScale)
        {
            var ls = Object.LocalScale;
            float sx = _offScale.X != 0 ? ls.X / _offScale.X * scale.X : scale.X;
            float sy = _offScale.Y != 0 ? ls.Y / _offScale.Y * scale.Y : scale.Y;
            Object.LocalScale = new Vector3(sx, sy, ls.Z);
            _offScale = scale;
        }
    }
}
