using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// An object of the scene: a name, a tag, an active flag, a transform (position, rotation in degrees,
/// scale) relative to its parent, ordered children, and the behaviours it carries. It belongs to no
/// runtime while a template builds it; it joins one when it is added to a scene or cloned.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Behaviour> _behaviours = new();
    private bool _activeSelf = true;
    private Vector3 _localPosition;
    private Vector3 _localRotation;
    private Vector3 _localScale = Vector3.One;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    public SceneObject(string name = "Object", string? tag = null)
    {
        Name = name;
        if (tag != null) Tag = tag;
    }

    /// <summary>The runtime this object lives in; null while it is still being built.</summary>
    public Runtime? Runtime { get; internal set; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;
    public int ChildCount => _children.Count;
    internal List<SceneObject> ChildList => _children;
    internal List<Behaviour> BehaviourList => _behaviours;

    // The behaviours that hear of contacts, in their order on the object: a zombie in a crowd is told of
    // every neighbour it touches each step, and only one of its behaviours listens. Behaviours are only
    // ever added to an object, so the list is made again when it has grown.
    private Behaviour[] _contactListeners = [];
    private int _contactListenersOf = 0;

    internal Behaviour[] ContactListeners
    {
        get
        {
            if (_contactListenersOf != _behaviours.Count)
            {
                _contactListeners = _behaviours.Where(b => (HookTable.Of(b.GetType()) & Hooks.Contacts) != 0).ToArray();
                _contactListenersOf = _behaviours.Count;
            }
            return _contactListeners;
        }
    }

    /// <summary>False once the object has been removed at the end of a frame.</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>True from the moment destruction is due until the object is gone.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Alive and not about to go: what look-ups see.</summary>
    public bool IsLive => IsAlive && !IsDestroying;

    internal bool KeptAcrossLoads;
    internal int Serial;

    // ---- activity ----

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        bool now = ActiveInHierarchy;
        if (was != now) Runtime?.OnActiveChanged(this, now);
    }

    // ---- transform ----

    public Vector3 LocalPosition { get => _localPosition; set { if (_localPosition != value) { _localPosition = value; _version++; } } }
    public Vector3 LocalRotation { get => _localRotation; set { if (_localRotation != value) { _localRotation = value; _version++; } } }
    public Vector3 LocalScale { get => _localScale; set { if (_localScale != value) { _localScale = value; _version++; } } }

    private int _version;

    /// <summary>Changes whenever this object or one of its parents moves, turns, scales or changes parent.</summary>
    internal long ChainVersion
    {
        get
        {
            long v = 0;
            for (var o = this; o != null; o = o.Parent) v = v * 31 + o._version + 1;
            return v;
        }
    }

    /// <summary>World position: the parent's position plus this object's offset, turned and scaled by the parent.</summary>
    public Vector3 Position
    {
        get
        {
            if (Parent == null) return _localPosition;
            var pp = Parent.Position;
            var ps = Parent.Scale;
            var off = RotateZ(new Vector2(_localPosition.X * ps.X, _localPosition.Y * ps.Y), Parent.Rotation.Z);
            return new Vector3(pp.X + off.X, pp.Y + off.Y, pp.Z + _localPosition.Z);
        }
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            var pp = Parent.Position;
            var ps = Parent.Scale;
            var d = RotateZ(new Vector2(value.X - pp.X, value.Y - pp.Y), -Parent.Rotation.Z);
            LocalPosition = new Vector3(ps.X != 0 ? d.X / ps.X : 0, ps.Y != 0 ? d.Y / ps.Y : 0, value.Z - pp.Z);
        }
    }

    /// <summary>World rotation in degrees (2D turns about z).</summary>
    public Vector3 Rotation
    {
        get => Parent == null ? _localRotation : Parent.Rotation + _localRotation;
        set => LocalRotation = Parent == null ? value : value - Parent.Rotation;
    }

    /// <summary>The scale this object ends up with after its parents'.</summary>
    public Vector3 Scale => Parent == null ? _localScale : Parent.Scale * _localScale;

    /// <summary>The direction of the local x axis in the world (where the object faces).</summary>
    public Vector2 Right
    {
        get { float a = Rotation.Z * MathF.PI / 180f; return new Vector2(MathF.Cos(a), MathF.Sin(a)); }
    }

    public Vector2 Position2D => new(Position.X, Position.Y);

    public static Vector2 RotateZ(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        float a = degrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    // ---- hierarchy ----

    public SceneObject GetChild(int index) => _children[index];

    /// <summary>The first direct child with this name, or a path of names separated by '/'.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        var o = this;
        foreach (var part in nameOrPath.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in o._children)
                if (c.Name == part && c.IsLive) { next = c; break; }
            if (next == null) return null;
            o = next;
        }
        return o;
    }

    /// <summary>Adds a child at the end of the children; if this object is live, the child joins its runtime.</summary>
    public SceneObject AddChild(SceneObject child)
    {
        child.SetParent(this, keepWorldPosition: false);
        return child;
    }

    /// <summary>Moves this object under a new parent (or to the root with null).</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be put under its own descendant");
        var worldPos = Position;
        var worldRot = Rotation;
        bool wasActive = ActiveInHierarchy;
        if (Parent != null) Parent._children.Remove(this);
        else Runtime?.RemoveRoot(this);
        Parent = parent;
        _version++;
        if (parent != null) parent._children.Add(this);
        if (keepWorldPosition) { Position = worldPos; Rotation = worldRot; }

        Runtime?.Physics.MarkHierarchyChanged();
        var rt = parent != null ? parent.Runtime : Runtime;
        if (parent == null && Runtime != null) Runtime.AddRoot(this);
        if (rt != null && Runtime == null) rt.Attach(this);
        else if (rt != null && wasActive != ActiveInHierarchy) rt.OnActiveChanged(this, ActiveInHierarchy);
    }

    // ---- behaviours ----

    /// <summary>Adds a behaviour, lets the builder set its configured fields, and wakes it if the object is live.</summary>
    public T Add<T>(Action<T>? configure = null) where T : Behaviour, new()
    {
        var b = new T();
        configure?.Invoke(b);
        Add(b);
        return b;
    }

    public Behaviour Add(Behaviour b)
    {
        if (b.Object != null) throw new InvalidOperationException($"{b.GetType().Name} already sits on '{b.Object.Name}'");
        b.Object = this;
        _behaviours.Add(b);
        Runtime?.AttachBehaviour(b);
        return b;
    }

    public T? Get<T>() where T : class
    {
        // By index: a zombie in a crowd asks its neighbours what they are every step.
        var list = _behaviours;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t) return t;
        return null;
    }

    public bool TryGet<T>(out T value) where T : class
    {
        value = Get<T>()!;
        return value != null;
    }

    public IEnumerable<T> GetAll<T>() where T : class => _behaviours.OfType<T>();

    /// <summary>The first behaviour of the class on this object or its descendants, depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = Get<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            if (!c.IsLive) continue;
            var found = c.GetInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every behaviour of the class on this object and its descendants, in hierarchy order.</summary>
    public List<T> GetAllInChildren<T>(bool activeOnly = false) where T : class
    {
        var list = new List<T>();
        Collect(list, activeOnly);
        return list;
    }

    /// <summary>The same into a list the caller keeps (cleared first).</summary>
    public void GetAllInChildren<T>(List<T> into, bool activeOnly = false) where T : class
    {
        into.Clear();
        Collect(into, activeOnly);
    }

    private void Collect<T>(List<T> list, bool activeOnly) where T : class
    {
        if (activeOnly && !_activeSelf) return;
        foreach (var b in _behaviours)
            if (b is T t && (!activeOnly || b.Enabled)) list.Add(t);
        foreach (var c in _children)
            if (c.IsLive) c.Collect(list, activeOnly);
    }

    /// <summary>This object and every descendant, depth first.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    internal void LinkUnder(SceneObject parent)
    {
        Parent = parent;
        parent._children.Add(this);
    }

    internal void DetachFromParentList()
    {
        if (Parent != null) Parent._children.Remove(this);
    }

    public override string ToString() => $"{Name} ({Tag})";
}
