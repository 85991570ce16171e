using System.Runtime.InteropServices;
using System.Numerics;

namespace Holdout.Platform;

/// <summary>A step of the frame that a service (path finding, advertising) needs: results delivered on the main thread.</summary>
public interface IFrameService
{
    /// <summary>Called once a frame, after physics and before input; delivers what is ready.</summary>
    void Deliver();
}

/// <summary>Feeds the joysticks and buttons from whatever devices the player uses.</summary>
public interface IInputFeed
{
    void Sample(Runtime runtime);
}

/// <summary>
/// One game engine instance: the scene, the clock, the frame, routines, delayed calls, physics, audio
/// and the log. It holds all its state itself, so several can run side by side.
/// </summary>
public sealed class Runtime
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Behaviour> _behaviours = new();
    // Only behaviours that override a hook are walked for it: the floor tiles never slow the frame.
    private readonly List<Behaviour> _frameHooks = new();
    private readonly List<Behaviour> _afterHooks = new();
    private readonly List<Behaviour> _physicsHooks = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<(SceneObject obj, double due)> _delayedDestroys = new();
    private readonly Dictionary<int, (string name, Action<Runtime> build)> _scenesByIndex = new();
    private readonly List<IFrameService> _services = new();
    private readonly List<SceneObject> _builtDuringLoad = new();
    private int? _pendingLoad;
    private bool _building;
    private double _physicsAccumulator;
    private int _serial;

    /// <summary>At most this many physics steps in one frame; the rest of a long frame is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>Physics steps run so far.</summary>
    public long PhysicsSteps { get; private set; }

    public Clock Clock { get; } = new();
    public Log Log { get; }
    public GameRandom Random { get; }
    public Physics Physics { get; }
    public AudioSystem Audio { get; }
    public RoutineRunner Routines { get; }
    public DelayedCalls Calls { get; }
    public IInputFeed? InputFeed { get; set; }
    /// <summary>Told of every button press that happens, whoever presses it (a recording listens here).</summary>
    public Action<Button>? Pressed { get; set; }
    /// <summary>What the game keeps once per program, kept once per runtime.</summary>
    public Slots Slots { get; } = new();

    internal double GameTime;
    internal double RealTimeExact;

    public Runtime(int? seed = null, bool echoLog = false, IAudioOutput? audioOutput = null)
    {
        Log = new Log(echoLog);
        Random = new GameRandom(seed);
        Routines = new RoutineRunner(this);
        Calls = new DelayedCalls(this);
        Physics = new Physics(this);
        Audio = new AudioSystem(audioOutput ?? new SilentAudioOutput());
        Audio.Bind(this);
    }

    // ---- scenes ----

    public int ActiveSceneIndex { get; private set; } = -1;
    public string ActiveSceneName { get; private set; } = "";
    public bool QuitRequested { get; private set; }

    public void RegisterScene(int buildIndex, string name, Action<Runtime> build)
    {
        foreach (var (i, s) in _scenesByIndex)
            if (s.name == name && i != buildIndex) throw new ArgumentException($"scene name '{name}' is taken by build index {i}");
        _scenesByIndex[buildIndex] = (name, build);
    }

    public IReadOnlyDictionary<int, string> Scenes => _scenesByIndex.ToDictionary(kv => kv.Key, kv => kv.Value.name);

    /// <summary>Loads a scene by build index at the start of the next frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_scenesByIndex.ContainsKey(buildIndex)) { Log.Error($"no scene with build index {buildIndex}"); return; }
        _pendingLoad = buildIndex;
    }

    /// <summary>Loads a scene by name at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        foreach (var (i, s) in _scenesByIndex)
            if (s.name == name) { _pendingLoad = i; return; }
        Log.Error($"no scene named '{name}'");
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Keeps an object (its whole tree, from its root) when a scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        root.KeptAcrossLoads = true;
    }

    // ---- the frame ----

    /// <summary>
    /// Runs one frame. The order is fixed, because timings of the game rest on it:
    /// 1 scene load, 2 clock, 3 starts, 4 physics steps (physics hooks, world step, contact events),
    /// 5 service results, 6 input, 7 frame hooks, 8 routines and delayed calls, 9 after-frame hooks,
    /// 10 destruction. The host draws after that.
    /// </summary>
    public void Step(float realDelta)
    {
        // 1. A scene load asked for in the last frame takes effect.
        if (_pendingLoad is int load) { _pendingLoad = null; DoLoad(load); }

        // 2. The clock.
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        // Real time counts no more of a stall than game time does, so a frame's length is always one a
        // recording can hold and a replay give back.
        realDelta = Math.Min(realDelta, Clock.MaxFrame);
        float scaled = realDelta * Clock.TimeScale;
        Clock.FrameCount++;
        Clock.RealDeltaTime = realDelta;
        Clock.FrameDeltaTime = scaled;
        RealTimeExact += realDelta;
        GameTime += scaled;
        Clock.RealTime = (float)RealTimeExact;
        Clock.Time = (float)GameTime;

        // 3. Behaviours created since the last frame start.
        RunPendingStarts();

        // 4. Physics, in whole steps of game time.
        _physicsAccumulator += scaled;
        double step = Clock.PhysicsStep;
        int steps = 0;
        while (_physicsAccumulator >= step - 1e-9)
        {
            if (steps == MaxPhysicsStepsPerFrame) { _physicsAccumulator = 0; break; }
            _physicsAccumulator -= step;
            steps++;
            PhysicsSteps++;
            PhysicsStep();
        }

        // 5. Results of services (path finding) on the main thread.
        for (int i = 0; i < _services.Count; i++)
        {
            try { _services[i].Deliver(); }
            catch (Exception e) { ReportError(_services[i].GetType().Name, e); }
        }

        // 6. Input into the joysticks and buttons.
        if (InputFeed != null)
        {
            try { InputFeed.Sample(this); }
            catch (Exception e) { ReportError("input", e); }
        }

        // 7. Frame hooks.
        RunPendingStarts();
        ForEachLive(_frameHooks, static b => b.OnFrame());

        // 8. Routines whose waits are over, delayed calls that are due, destruction that is due.
        Routines.ResumeDue();
        Calls.RunDue();
        MarkDueDestroys();

        // 9. After-frame hooks.
        RunPendingStarts();
        ForEachLive(_afterHooks, static b => b.AfterFrame());

        // 10. Objects marked for destruction go.
        MarkDueDestroys();
        FlushDestroys();
        Audio.Update();
    }

    private void PhysicsStep()
    {
        Clock.InPhysicsStep = true;
        try
        {
            RunPendingStarts();
            ForEachLive(_physicsHooks, static b => b.OnPhysicsStep());
            Physics.Step(Clock.PhysicsStep);
        }
        finally { Clock.InPhysicsStep = false; }
    }

    private void ForEachLive(List<Behaviour> list, Action<Behaviour> hook)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.Started || b.Dead || !b.Enabled || !b.Object.ActiveInHierarchy) continue;
            try { hook(b); }
            catch (Exception e) { ReportError($"{b.GetType().Name} on '{b.Object.Name}'", e); }
        }
    }

    internal void Deliver(Behaviour b, Action<Behaviour> hook)
    {
        if (!b.Woken || b.Dead || !b.Enabled || !b.Object.ActiveInHierarchy) return;
        try { hook(b); }
        catch (Exception e) { ReportError($"{b.GetType().Name} on '{b.Object.Name}'", e); }
    }

    /// <summary>
    /// Starts, in creation order, the behaviours that are waiting and now enabled on an active object
    /// (those started meanwhile included); the others keep waiting for the day they are shown.
    /// </summary>
    private void RunPendingStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b.Dead || b.Started) { _pendingStart.RemoveAt(i--); continue; }
            if (!b.Enabled || !b.Object.ActiveInHierarchy) continue;
            _pendingStart.RemoveAt(i--);
            b.Started = true;
            try { b.OnStart(); }
            catch (Exception e) { ReportError($"{b.GetType().Name}.OnStart on '{b.Object.Name}'", e); }
        }
    }

    internal void ReportError(string where, Exception e) => Log.Error($"{where}: {e}");

    public void AddService(IFrameService service) { if (!_services.Contains(service)) _services.Add(service); }
    public T? GetService<T>() where T : class, IFrameService => _services.OfType<T>().FirstOrDefault();

    // ---- objects in and out ----

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Puts a built object tree into the scene at the root and wakes it.</summary>
    public SceneObject Add(SceneObject root)
    {
        if (root.Runtime != null) throw new InvalidOperationException($"'{root.Name}' is already in a scene");
        if (root.Parent != null) throw new InvalidOperationException($"'{root.Name}' has a parent; add the parent");
        _roots.Add(root);
        Attach(root);
        return root;
    }

    /// <summary>Clones a template at a world position and rotation, optionally under a parent, and wakes it at once.</summary>
    public SceneObject Clone(Template template, Vector3 position, Vector3 rotation, SceneObject? parent = null)
    {
        var obj = template.Build();
        if (parent != null)
        {
            if (parent.Runtime != this || !parent.IsAlive) throw new InvalidOperationException($"cannot clone '{template.Name}' under '{parent.Name}': it is not in this scene");
            obj.LinkUnder(parent);  // placed before it joins, so its wake sees where it stands
        }
        obj.Position = position;
        obj.Rotation = rotation;
        if (parent == null) _roots.Add(obj);
        Attach(obj);
        return obj;
    }

    public SceneObject Clone(Template template, Vector3 position, float rotationZ = 0f, SceneObject? parent = null) =>
        Clone(template, position, new Vector3(0, 0, rotationZ), parent);

    internal void AddRoot(SceneObject obj) { if (!_roots.Contains(obj)) _roots.Add(obj); }
    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    /// <summary>Joins an object tree to this runtime, then wakes it (unless a scene is being built).</summary>
    internal void Attach(SceneObject top)
    {
        foreach (var o in top.SelfAndDescendants())
        {
            o.Runtime = this;
            o.Serial = ++_serial;
            var bs = o.Behaviours;
            for (int i = 0; i < bs.Count; i++) Register(bs[i]);
        }
        if (_building) _builtDuringLoad.Add(top);
        else WakeTree(top);
    }

    internal void AttachBehaviour(Behaviour b)
    {
        Register(b);
        if (!_building && b.Object.ActiveInHierarchy) Wake(b);
    }

    private void Register(Behaviour b)
    {
        b.Serial = ++_serial;
        _behaviours.Add(b);
        var hooks = HookTable.Of(b.GetType());
        b.Hooks = hooks;
        if ((hooks & Hooks.Frame) != 0) _frameHooks.Add(b);
        if ((hooks & Hooks.After) != 0) _afterHooks.Add(b);
        if ((hooks & Hooks.Physics) != 0) _physicsHooks.Add(b);
        ref int n = ref CollectionsMarshal.GetValueRefOrAddDefault(_census, b.GetType(), out _);
        n++;
        b.Attached();
    }

    // How many behaviours of each class the runtime holds, the dead counted until they are dropped: a
    // look-up for a kind of which there is none (a blast, most frames) need not walk the scene.
    private readonly Dictionary<Type, int> _census = new();
    private readonly Dictionary<Type, (int classes, Type[] matching)> _censusOf = new();
    private Predicate<Behaviour>? _dropDead;

    private bool AnyMayBe<T>()
    {
        ref var known = ref CollectionsMarshal.GetValueRefOrAddDefault(_censusOf, typeof(T), out bool had);
        if (!had || known.classes != _census.Count)
            known = (_census.Count, _census.Keys.Where(k => typeof(T).IsAssignableFrom(k)).ToArray());
        foreach (var k in known.matching)
            if (_census[k] > 0) return true;
        return false;
    }

    private void DropDead()
    {
        _behaviours.RemoveAll(_dropDead ??= b =>
        {
            if (!b.Dead) return false;
            _census[b.GetType()]--;
            return true;
        });
        _frameHooks.RemoveAll(static b => b.Dead);
        _afterHooks.RemoveAll(static b => b.Dead);
        _physicsHooks.RemoveAll(static b => b.Dead);
        _pendingStart.RemoveAll(static b => b.Dead);
    }

    private void WakeTree(SceneObject top)
    {
        if (!top.ActiveInHierarchy) return;
        foreach (var b in top.Behaviours.ToArray())
            if (!b.Woken && !b.Dead) Wake(b);
        foreach (var c in top.Children.ToArray())
            if (c.IsAlive) WakeTree(c);
    }

    private void Wake(Behaviour b)
    {
        if (b.Woken || b.Dead || !b.Object.IsAlive) return;
        b.Woken = true;
        _pendingStart.Add(b);
        try { b.OnWake(); }
        catch (Exception e) { ReportError($"{b.GetType().Name}.OnWake on '{b.Object.Name}'", e); }
    }

    internal void OnActiveChanged(SceneObject obj, bool nowActive)
    {
        if (nowActive) { if (!_building) WakeTree(obj); return; }
        foreach (var o in obj.SelfAndDescendants()) Routines.StopAllOn(o);
    }

    /// <summary>Marks an object for destruction at the end of this frame, or after a delay of game time.</summary>
    public void Destroy(SceneObject obj, float delay = 0f)
    {
        if (!obj.IsAlive || obj.Runtime != this) return;
        if (delay > 0f) { _delayedDestroys.Add((obj, GameTime + delay)); return; }
        if (obj.IsDestroying) return;
        foreach (var o in obj.SelfAndDescendants()) o.IsDestroying = true;
        _destroyQueue.Add(obj);
    }

    private void MarkDueDestroys()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = _delayedDestroys[i];
            if (due > GameTime) continue;
            _delayedDestroys.RemoveAt(i);
            Destroy(obj);
        }
    }

    private void FlushDestroys()
    {
        if (_destroyQueue.Count == 0) return;
        var queue = _destroyQueue.ToArray();
        _destroyQueue.Clear();
        foreach (var obj in queue) RemoveNow(obj);
        DropDead();
    }

    private void RemoveNow(SceneObject obj)
    {
        if (!obj.IsAlive) return;
        if (obj.Parent != null) obj.DetachFromParentList();
        else _roots.Remove(obj);
        foreach (var o in obj.SelfAndDescendants().ToArray())
        {
            o.IsDestroying = true;
            o.IsAlive = false;
            Routines.StopAllOn(o);
            Calls.CancelOn(o);
            foreach (var b in o.Behaviours)
            {
                if (b.Dead) continue;
                b.Dead = true;
                try { if (b.Woken) b.OnDestroyed(); }
                catch (Exception e) { ReportError($"{b.GetType().Name}.OnDestroyed on '{o.Name}'", e); }
                b.Detached();
            }
        }
    }

    private void DoLoad(int index)
    {
        var (name, build) = _scenesByIndex[index];
        foreach (var root in _roots.ToArray())
            if (!root.KeptAcrossLoads) RemoveNow(root);
        _destroyQueue.RemoveAll(o => !o.IsAlive);
        _delayedDestroys.RemoveAll(d => !d.obj.IsAlive);
        DropDead();

        ActiveSceneIndex = index;
        ActiveSceneName = name;
        _building = true;
        _builtDuringLoad.Clear();
        try { build(this); }
        catch (Exception e) { ReportError($"building scene '{name}'", e); }
        finally { _building = false; }
        foreach (var top in _builtDuringLoad.ToArray())
            if (top.IsAlive) WakeTree(top);
        _builtDuringLoad.Clear();
    }

    // ---- look-ups ----

    /// <summary>The first behaviour of the class in hierarchy order, on live active objects only.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var f = FindIn<T>(_roots[i], includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    // The look-ups walk the lists by index: a foreach over a read-only list view boxes an enumerator per object.
    private static T? FindIn<T>(SceneObject o, bool includeInactive) where T : class
    {
        if (!o.IsLive || (!includeInactive && !o.ActiveSelf)) return null;
        var bs = o.BehaviourList;
        for (int i = 0; i < bs.Count; i++)
            if (bs[i] is T t && !bs[i].Dead) return t;
        var cs = o.ChildList;
        for (int i = 0; i < cs.Count; i++)
        {
            var f = FindIn<T>(cs[i], includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every behaviour of the class on live active objects, in hierarchy order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>The same into a list the caller keeps (cleared first), so a look-up every frame allocates nothing.</summary>
    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        if (!AnyMayBe<T>()) return;
        for (int i = 0; i < _roots.Count; i++) CollectAll(_roots[i], into, includeInactive);
    }

    /// <summary>Two kinds in one walk of the scene, each list as its own FindAll would fill it.</summary>
    public void FindAll<T1, T2>(List<T1> first, List<T2> second, bool includeInactive = false) where T1 : class where T2 : class
    {
        if (!AnyMayBe<T1>()) { FindAll(second, includeInactive); first.Clear(); return; }
        if (!AnyMayBe<T2>()) { FindAll(first, includeInactive); second.Clear(); return; }
        first.Clear();
        second.Clear();
        for (int i = 0; i < _roots.Count; i++) CollectAll(_roots[i], first, second, includeInactive);
    }

    private static void CollectAll<T1, T2>(SceneObject o, List<T1> first, List<T2> second, bool includeInactive) where T1 : class where T2 : class
    {
        if (!o.IsLive || (!includeInactive && !o.ActiveSelf)) return;
        var bs = o.BehaviourList;
        for (int i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            if (b.Dead) continue;
            if (b is T1 t1) first.Add(t1);
            if (b is T2 t2) second.Add(t2);
        }
        var cs = o.ChildList;
        for (int i = 0; i < cs.Count; i++) CollectAll(cs[i], first, second, includeInactive);
    }

    private static void CollectAll<T>(SceneObject o, List<T> list, bool includeInactive) where T : class
    {
        if (!o.IsLive || (!includeInactive && !o.ActiveSelf)) return;
        var bs = o.BehaviourList;
        for (int i = 0; i < bs.Count; i++)
            if (bs[i] is T t && !bs[i].Dead) list.Add(t);
        var cs = o.ChildList;
        for (int i = 0; i < cs.Count; i++) CollectAll(cs[i], list, includeInactive);
    }

    /// <summary>The first live active object with the tag, in hierarchy order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var f = FindTagIn(_roots[i], tag);
            if (f != null) return f;
        }
        return null;
    }

    private static SceneObject? FindTagIn(SceneObject o, string tag)
    {
        if (!o.IsLive || !o.ActiveSelf) return null;
        if (o.Tag == tag) return o;
        var cs = o.ChildList;
        for (int i = 0; i < cs.Count; i++)
        {
            var f = FindTagIn(cs[i], tag);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The first live object with the name, in hierarchy order (active or not).</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var r in _roots)
            foreach (var o in r.SelfAndDescendants())
                if (o.IsLive && o.Name == name) return o;
        return null;
    }

    public int ObjectCount => _roots.Sum(r => r.SelfAndDescendants().Count());
    public int BehaviourCount => _behaviours.Count;
}
