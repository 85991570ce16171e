using System.Diagnostics;
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Holdout.Platform;

/// <summary>
/// The 2D physics of a runtime, on Aether: no gravity, metres, a fixed step. Objects' transforms go
/// into the bodies before each step and come back out after it; a contact pass works out which pairs
/// touch, and the events go to the behaviours on each collider's own object (PhysicsContacts.cs). The
/// zombies are not in the engine: the crowd moves them before it steps (Crowd.cs).
/// </summary>
public sealed partial class Physics
{
    private readonly Runtime _rt;
    private readonly World _world;
    private readonly TightBroadPhase _broadPhase = new();
    private readonly List<Body> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly HashSet<long> _ignored = new();
    // This step's touching pairs and those that stopped, as the contact pass gathers them.
    private readonly List<TouchingPair> _touches = new();
    private readonly List<TouchingPair> _ended = new();
    private SolverIterations _iterations;
    private bool _carriersDirty;
    private int _nextId;
    private long _stepNumber;

    internal Physics(Runtime rt)
    {
        _rt = rt;
        _world = new World(_broadPhase) { Gravity = new AVec(0, 0) };
        // One thread, so a run with the same seed repeats exactly.
        _world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        _world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        _world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        _world.ContactManager.ContactFilter = Filter;
        _world.ContactManager.PreSolve = KeepTriggersLoose;
        _world.ContactManager.BeginContact = ContactBegan;
        _world.ContactManager.EndContact = ContactEnded;
        // Projectiles are triggers and nothing solid moves fast, so swept collision would only cost.
        // The same for every world in the process.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
    }

    /// <summary>How the step runs; the defaults are the game's.</summary>
    public StepSettings Settings { get; } = new();

    public int BodyCount => _bodies.Count;
    /// <summary>The engine's contacts (pairs whose boxes overlap) and those of them touching after the last step.</summary>
    public int ContactCount => _world.ContactManager.ContactCount;
    public int TouchingCount => _touches.Count + _nowCount;
    public int ColliderCount => _colliders.Count;
    /// <summary>The engine's shapes in the world (a large set of boxes has only those near moving bodies).</summary>
    public int FixtureCount => _world.BodyList.Sum(b => b.FixtureList.Count);
    public IReadOnlyList<Collider> Colliders => _colliders;

    // ---- registration ----

    // The engine body is made at the first step, once it is known whether the crowd moves it instead.
    internal void Register(Body b)
    {
        b.Placed();
        _bodies.Add(b);
        _carriersDirty = true;
    }

    private void CreateNative(Body b)
    {
        var o = b.Object;
        var p = o.Position2D;
        var native = _world.CreateBody(new AVec(p.X, p.Y), o.Rotation.Z * MathF.PI / 180f,
                                       b.Kinematic ? BodyType.Kinematic : BodyType.Dynamic);
        native.Tag = b;
        native.SleepingAllowed = false;
        native.Enabled = false;
        b.SyncedPosition = p;
        b.SyncedRotation = o.Rotation.Z;
        b.FacingOut = false;
        b.Created(native);
    }

    internal void Unregister(Body b)
    {
        _bodies.Remove(b);
        foreach (var c in _colliders)
            if (c.Carrier == b) DropFixture(c);
        if (b.Native != null) { _world.Remove(b.Native); b.Native = null; }
        _carriersDirty = true;
    }

    internal void Register(Collider c)
    {
        c.Id = ++_nextId;
        _colliders.Add(c);
        _carriersDirty = true;
    }

    internal void Unregister(Collider c)
    {
        _colliders.Remove(c);
        _carriersDirty = true;
        DropFixture(c);
        if (c.IgnoredPairs > 0) ForgetIgnored(c);
    }

    // Each pair's other side counts one fewer; what is left of the set is the same whatever order it is walked in.
    private void ForgetIgnored(Collider c)
    {
        int id = c.Id;
        _ignored.RemoveWhere(k =>
        {
            int a = (int)(k >> 32), b = (int)k;
            if (a != id && b != id) return false;
            var other = ColliderById(a == id ? b : a);
            if (other != null)
            {
                other.IgnoredPairs--;
                if (other.Crowd && c.Crowd) other.IgnoredCrowdPairs--;
            }
            return true;
        });
        c.IgnoredPairs = 0;
        c.IgnoredCrowdPairs = 0;
    }

    private Collider? ColliderById(int id)
    {
        foreach (var c in _colliders)
            if (c.Id == id) return c;
        return null;
    }

    /// <summary>Colliders look for their bodies again (after an object changed parent).</summary>
    internal void MarkHierarchyChanged() => _carriersDirty = true;

    // ---- ignore pairs ----

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>The same for a pair either way round.</summary>
    public static long PairKey(Collider a, Collider b) => PairKey(a.Id, b.Id);

    /// <summary>Stops (or restores) collisions between two colliders; holds until one of them is gone.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        var key = PairKey(a.Id, b.Id);
        bool changed = ignore ? _ignored.Add(key) : _ignored.Remove(key);
        if (!changed) return;
        // Counted on both sides, so the crowd asks the set only of pairs where both have some.
        int d = ignore ? 1 : -1;
        a.IgnoredPairs += d;
        b.IgnoredPairs += d;
        if (a.Crowd && b.Crowd) { a.IgnoredCrowdPairs += d; b.IgnoredCrowdPairs += d; }
        Refilter(a.Fixture);
        Refilter(b.Fixture);
    }

    // Changing what a fixture collides with makes Aether run the contact filter again on its
    // existing contacts, so a pair that touches now stops touching at the next step.
    private static void Refilter(Fixture? f)
    {
        if (f == null) return;
        var with = f.CollidesWith;
        f.CollidesWith = with == Category.None ? Category.All : Category.None;
        f.CollidesWith = with;
    }

    public bool IsIgnoring(Collider a, Collider b) => _ignored.Contains(PairKey(a.Id, b.Id));

    /// <summary>The same, asked cheaply first: most colliders are in no ignored pair at all.</summary>
    internal bool Ignores(Collider a, Collider b) =>
        a.IgnoredPairs > 0 && b.IgnoredPairs > 0 && _ignored.Contains(PairKey(a.Id, b.Id));

    /// <summary>A trigger's contact reports touching, as a solid one does, but takes no part in the solve.</summary>
    private static void KeepTriggersLoose(Contact contact, ref Manifold oldManifold)
    {
        // Read off the fixtures the engine has just read, not off the colliders: this runs for every touching contact.
        if (((contact.FixtureA.CollisionCategories | contact.FixtureB.CollisionCategories) & TriggerMark) != 0)
            contact.Enabled = false;
    }

    /// <summary>A category a trigger's fixture carries besides the usual one; everything still collides with everything.</summary>
    private const Category TriggerMark = Category.Cat31;

    private bool Filter(Fixture fa, Fixture fb) =>
        _ignored.Count == 0 || fa.Tag is not Collider a || fb.Tag is not Collider b || !_ignored.Contains(PairKey(a.Id, b.Id));

    // ---- the step ----

    /// <summary>Where the steps' time went, when <see cref="StepSettings.Measure"/> is on (for the bench).</summary>
    public StepTimes Times { get; } = new();

    internal void Step(float dt)
    {
        bool measure = Settings.Measure;
        long t0 = measure ? Stopwatch.GetTimestamp() : 0;
        _broadPhase.Margin = Settings.Margin;
        _stepNumber++;
        Sync();
        BuildBoxesNearBodies(dt);
        long tc = measure ? Stopwatch.GetTimestamp() : 0;
        StepCrowd(dt);
        long t1 = measure ? Stopwatch.GetTimestamp() : 0;
        _iterations.VelocityIterations = Math.Max(1, Settings.VelocityIterations);
        _iterations.PositionIterations = Math.Max(1, Settings.PositionIterations);
        _iterations.TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations;
        _iterations.TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations;
        // Without it, forces are never cleared: they pile up step after step.
        _iterations.AutoClearForces = nkast.Aether.Physics2D.Settings.AutoClearForces;
        _world.Step(dt, ref _iterations);
        long t2 = measure ? Stopwatch.GetTimestamp() : 0;
        WriteBack();
        long t3 = measure ? Stopwatch.GetTimestamp() : 0;
        GatherCrowdTouches();
        long t4 = measure ? Stopwatch.GetTimestamp() : 0;
        SendContacts();
        if (measure) Times.Add(_world, tc - t0, t1 - tc, t2 - t1, t3 - t2, t4 - t3, Stopwatch.GetTimestamp() - t4);
    }

    private static bool Wanted(Behaviour b) => b.Object.IsAlive && b.Enabled && b.Object.ActiveInHierarchy;

    private void Sync()
    {
        if (_carriersDirty)
        {
            _carriersDirty = false;
            foreach (var c in _colliders)
            {
                var carrier = FindCarrier(c.Object);
                if (carrier != c.Carrier) { DropFixture(c); c.Carrier = carrier; }
            }
            SortOutCrowd();
        }

        foreach (var b in _bodies)
        {
            if (b.InCrowd) continue;
            if (b.Native == null) CreateNative(b);
            var n = b.Native!;
            bool on = Wanted(b);
            if (n.Enabled != on) n.Enabled = on;
            if (!on) continue;
            var type = b.Kinematic ? BodyType.Kinematic : BodyType.Dynamic;
            if (n.BodyType != type) n.BodyType = type;
            // Aether's setters do work (fixed rotation resets the mass data), so only changes go in.
            if (n.LinearDamping != b.Drag) n.LinearDamping = b.Drag;
            if (n.AngularDamping != b.AngularDrag) n.AngularDamping = b.AngularDrag;
            if (n.FixedRotation != b.FreezeRotation) n.FixedRotation = b.FreezeRotation;
            if (n.IsBullet != b.Continuous) n.IsBullet = b.Continuous;
            if (n.IgnoreCCD == b.Continuous) n.IgnoreCCD = !b.Continuous;
            if (type == BodyType.Dynamic && n.Mass != b.Mass && b.Mass > 0) n.Mass = b.Mass;
            var p = b.Object.Position2D;
            float rot = b.Object.Rotation.Z;
            // A body that does not turn keeps its facing out of the engine: the facing is the
            // object's, and pushing it in every step costs a sine, a cosine and a transform.
            bool facingOut = b.FreezeRotation && !Settings.FacingInFrozenBodies;
            if (p != b.SyncedPosition || facingOut != b.FacingOut || (!facingOut && rot != b.SyncedRotation))
            {
                n.SetTransform(new AVec(p.X, p.Y), facingOut ? 0f : rot * MathF.PI / 180f);
                b.FacingOut = facingOut;
                b.SyncedPosition = p;
                b.SyncedRotation = rot;
            }
        }

        foreach (var c in _colliders)
        {
            var carrier = c.Carrier;
            // The crowd's own shapes have no fixture to build or drop.
            if (carrier != null && carrier.InCrowd) continue;
            bool on = Wanted(c) && (carrier == null || (Wanted(carrier) && carrier.Native != null));
            if (!on) { DropFixture(c); continue; }
            if (c is BoxSetCollider set) { SyncSet(set); continue; }

            // A static collider that has not moved, and whose fixture stands, needs no work this step.
            long version = c.Object.ChainVersion;
            if (carrier == null && c.Fixture != null && version == c.SyncedVersion && c.Key.Trigger == c.IsTrigger
                && c.Key.Bounce == c.Bounciness && c.Key.Friction == c.Friction && c.Offset == c.SyncedOffset && c.ConfiguredSize == c.SyncedSize)
                continue;
            c.SyncedVersion = version;
            c.SyncedOffset = c.Offset;
            c.SyncedSize = c.ConfiguredSize;

            Vector2 rel = Vector2.Zero;
            float relRot = 0;
            if (carrier != null)
            {
                // Shapes ride in the engine body's frame, which does not turn when the facing is kept out.
                var co = carrier.Object;
                float frame = carrier.FacingOut ? 0f : co.Rotation.Z;
                if (carrier.Object != c.Object) rel = SceneObject.RotateZ(c.Object.Position2D - co.Position2D, -frame);
                relRot = c.Object.Rotation.Z - frame;
            }
            var key = c.CurrentKey(rel, relRot, c.Object.Scale);

            if (carrier == null)
            {
                var p = c.Object.Position2D;
                float rot = c.Object.Rotation.Z * MathF.PI / 180f;
                if (c.StaticNative == null)
                {
                    c.StaticNative = _world.CreateBody(new AVec(p.X, p.Y), rot, BodyType.Static);
                    c.StaticNative.Tag = c;
                }
                else if (c.StaticNative.Position.X != p.X || c.StaticNative.Position.Y != p.Y || c.StaticNative.Rotation != rot)
                    c.StaticNative.SetTransform(new AVec(p.X, p.Y), rot);
            }

            if (c.Fixture == null || c.Key != key)
            {
                if (c.Fixture != null) { c.Fixture.Body.Remove(c.Fixture); c.Fixture = null; }
                var host = carrier?.Native ?? c.StaticNative!;
                c.Fixture = MakeFixture(host, key);
                c.Fixture.Tag = c;
                c.Key = key;
                if (carrier != null && !carrier.Kinematic && carrier.Mass > 0) host.Mass = carrier.Mass;
            }
        }
    }

    /// <summary>
    /// A set of boxes is built once, all on one static body in the world's frame, and rebuilt only if its
    /// object moves or its boxes change (walls never do).
    /// </summary>
    private void SyncSet(BoxSetCollider set)
    {
        long version = set.Object.ChainVersion;
        if (set.StaticNative != null && version == set.SyncedVersion && set.BuiltCount == set.Boxes.Count && set.Key.Trigger == set.IsTrigger) return;
        DropFixture(set);
        set.SyncedVersion = version;
        set.BuiltCount = set.Boxes.Count;
        // What the contacts read: a set of trigger boxes must not push either.
        set.Key = new ShapeKey(Vector2.Zero, 0, 0, 0, set.IsTrigger, false, set.Bounciness, set.Friction);
        if (set.Boxes.Count == 0) return;
        var body = set.StaticNative = _world.CreateBody(new AVec(0, 0), 0f, BodyType.Static);
        body.Tag = set;
        if (set.Boxes.Count > WholeSetUpTo) { _onDemand.Add(new BoxesOnDemand(set, body)); return; }
        foreach (var (centre, half, rot) in set.WorldBoxes())
        {
            var f = MakeFixture(body, new ShapeKey(centre, rot, half.X * 2, half.Y * 2, set.IsTrigger, false, set.Bounciness, set.Friction));
            f.Tag = set;
            if (set.Fixture == null) set.Fixture = f; else set.Extra.Add(f);
        }
    }

    private static Fixture MakeFixture(ABody host, ShapeKey key)
    {
        float density = host.BodyType == BodyType.Dynamic ? 1f : 0f;
        Fixture f;
        if (key.Circle)
            f = host.CreateCircle(Math.Max(key.A, 0.001f), density, new AVec(key.Center.X, key.Center.Y));
        else
        {
            var verts = PolygonTools.CreateRectangle(Math.Max(key.A, 0.002f) / 2, Math.Max(key.B, 0.002f) / 2,
                                                     new AVec(key.Center.X, key.Center.Y), key.Angle * MathF.PI / 180f);
            f = host.CreateFixture(new PolygonShape(verts, density));
        }
        // A trigger is a solid fixture whose contacts never push (see KeepTriggersLoose): the engine's
        // own sensors allocate at every step they pass something.
        f.IsSensor = false;
        if (key.Trigger) f.CollisionCategories = Category.Cat1 | TriggerMark;
        f.Friction = key.Friction;
        f.Restitution = key.Bounce;
        return f;
    }

    private void DropFixture(Collider c)
    {
        if (c is BoxSetCollider set) DropSet(set);
        if (c.Fixture != null)
        {
            c.Fixture.Body?.Remove(c.Fixture);
            c.Fixture = null;
        }
        if (c.StaticNative != null)
        {
            _world.Remove(c.StaticNative);
            c.StaticNative = null;
        }
    }

    private void DropSet(BoxSetCollider set)
    {
        // The set's body holds all its fixtures: removing the body removes them.
        _onDemand.RemoveAll(d => d.Set == set);
        set.Extra.Clear();
        set.Fixture = null;
        set.BuiltCount = -1;
    }

    private static Body? FindCarrier(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var b = p.Get<Body>();
            if (b != null && !b.Dead) return b;
        }
        return null;
    }

    private void WriteBack()
    {
        foreach (var b in _bodies)
        {
            var n = b.Native;
            if (n == null || !n.Enabled) continue;
            var o = b.Object;
            var old = o.Position;
            o.Position = new Vector3(n.Position.X, n.Position.Y, old.Z);
            if (!b.FreezeRotation)
            {
                var r = o.Rotation;
                o.Rotation = new Vector3(r.X, r.Y, n.Rotation * 180f / MathF.PI);
            }
            b.SyncedPosition = o.Position2D;
            b.SyncedRotation = o.Rotation.Z;
        }
    }
}

/// <summary>How a runtime's physics step runs. The defaults are the game's; the old ways stay so the bench can set them side by side (the old contact passes are the bench's own: see <see cref="Physics.ContactPass"/>).</summary>
public sealed class StepSettings
{
    /// <summary>
    /// Solver passes per step. Chosen by measurement: from 8/3 down to 3/1 a crowd of 1000 sinks into
    /// itself by the same share (about 46 % of a radius: it is the zombies' own push that packs them)
    /// and no more of it ends up in the walls; each pass costs about a twentieth of the step.
    /// </summary>
    public int VelocityIterations = 3;
    public int PositionIterations = 1;
    /// <summary>The old way: a body whose rotation is frozen still gets its object's facing every step.</summary>
    public bool FacingInFrozenBodies;
    /// <summary>
    /// How far the broad phase's box round each shape reaches past it (the engine's own is 0.1). A packed
    /// crowd jostles by a few hundredths a step, so half the engine's margin still seldom moves a box, and
    /// a zombie pressed in a crowd has a fifth fewer pairs to test for the neighbours it does not touch.
    /// With the crowd's pass on, a zombie's box pairs it only with walls, triggers and the player, and a
    /// wider one (0.2) is moved, and searched for in the engine's tree, less often.
    /// </summary>
    public float Margin = 0.05f;
    /// <summary>
    /// How many times a step the crowd moves every touching pair apart, the walls pushing out after each.
    /// </summary>
    public int CrowdPasses = 2;
    /// <summary>Times each piece of the step into <see cref="Physics.Times"/>.</summary>
    public bool Measure;
}
