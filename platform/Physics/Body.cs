using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Holdout.Platform;

/// <summary>How a push is applied: a force over the next physics step, or an instant impulse.</summary>
public enum ForceMode { Force, Impulse }

/// <summary>
/// A moving physics body: velocity, mass, drag, forces and impulses. It moves its object, and the
/// colliders on the object and its children without bodies of their own ride on it. It is switched
/// off while its object is inactive. A body whose one shape is a crowd circle is moved by the crowd
/// (see Crowd.cs), every other by the engine; the calls are the same either way.
/// </summary>
public sealed class Body : Behaviour
{
    private Vector2 _velocity;
    private float _angularVelocity;
    private Vector2 _pendingForce;
    private Vector2 _pendingImpulse;
    private float _pendingTorque;

    public float Mass = 1f;
    /// <summary>Linear drag: velocity shrinks by the factor (1 − drag × step) each physics step.</summary>
    public float Drag;
    public float AngularDrag = 0.05f;
    /// <summary>Top-down bodies usually keep the rotation the game gives them.</summary>
    public bool FreezeRotation;
    /// <summary>Swept against static colliders every step, for fast projectiles.</summary>
    public bool Continuous;
    /// <summary>A kinematic body moves only by its velocity and is not pushed.</summary>
    public bool Kinematic;

    internal ABody? Native;
    internal Vector2 SyncedPosition;
    internal float SyncedRotation;
    /// <summary>The engine body holds no facing (frozen rotation): it stays at angle zero.</summary>
    internal bool FacingOut;
    /// <summary>Moved by the crowd, not the engine: it has no engine body, and its state is kept here.</summary>
    internal bool InCrowd;
    /// <summary>The one round shape it carries, when it is one of the crowd.</summary>
    internal CircleCollider? CrowdShape;
    // The colliders riding on it, counted when the physics looks for carriers.
    internal int Carried;
    // Where its touches of the last step stand in the crowd's list of them.
    internal int TouchFrom, TouchCount;
    internal long TouchStep = -1;
    // The walls it touched at the crowd's last push out of them, as the normals out of them.
    internal byte CrowdWalls;
    internal Vector2 CrowdWallA, CrowdWallB;
    // Whether its centre stood in a wall at the last look (for the bench's count of wall entries).
    internal bool WasInWall;

    public Vector2 Velocity
    {
        get => Native != null ? new Vector2(Native.LinearVelocity.X, Native.LinearVelocity.Y) : _velocity;
        set { _velocity = value; if (Native != null) Native.LinearVelocity = new AVec(value.X, value.Y); }
    }

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity
    {
        get => Native != null ? Native.AngularVelocity * 180f / MathF.PI : _angularVelocity;
        set { _angularVelocity = value; if (Native != null) Native.AngularVelocity = value * MathF.PI / 180f; }
    }

    /// <summary>A force for the next physics step (call it every step for a continuous push).</summary>
    public void AddForce(Vector2 force)
    {
        if (Native != null) Native.ApplyForce(new AVec(force.X, force.Y));
        else if (!InCrowd || !Kinematic) _pendingForce += force;
    }

    public void AddForce(Vector2 force, ForceMode mode)
    {
        if (mode == ForceMode.Impulse) AddImpulse(force);
        else AddForce(force);
    }

    /// <summary>An instant change of momentum.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (Native != null) Native.ApplyLinearImpulse(new AVec(impulse.X, impulse.Y));
        // As the engine does: at once, and nothing for a body that is not pushed.
        else if (InCrowd) { if (!Kinematic && Mass > 0) _velocity += impulse * (1f / Mass); }
        else _pendingImpulse += impulse;
    }

    public void AddTorque(float torque)
    {
        if (Native != null) Native.ApplyTorque(torque);
        else if (!InCrowd) _pendingTorque += torque;
    }

    internal void Created(ABody native)
    {
        Native = native;
        native.LinearVelocity = new AVec(_velocity.X, _velocity.Y);
        native.AngularVelocity = _angularVelocity * MathF.PI / 180f;
        if (_pendingForce != Vector2.Zero) native.ApplyForce(new AVec(_pendingForce.X, _pendingForce.Y));
        if (_pendingImpulse != Vector2.Zero) native.ApplyLinearImpulse(new AVec(_pendingImpulse.X, _pendingImpulse.Y));
        if (_pendingTorque != 0) native.ApplyTorque(_pendingTorque);
        _pendingForce = _pendingImpulse = Vector2.Zero;
        _pendingTorque = 0;
    }

    /// <summary>Placed in a runtime: an impulse given before changes its speed now, whoever moves it.</summary>
    internal void Placed()
    {
        if (_pendingImpulse == Vector2.Zero) return;
        if (!Kinematic && Mass > 0) _velocity += _pendingImpulse * (1f / Mass);
        _pendingImpulse = Vector2.Zero;
    }

    /// <summary>Leaves the engine for the crowd: what the engine body held is kept here from now on.</summary>
    internal void JoinCrowd()
    {
        if (Native != null)
        {
            _velocity = new Vector2(Native.LinearVelocity.X, Native.LinearVelocity.Y);
            _angularVelocity = Native.AngularVelocity * 180f / MathF.PI;
            Native = null;
        }
        Placed();
        _pendingTorque = 0;
        InCrowd = true;
    }

    /// <summary>The crowd's step: this step's force, taken and cleared.</summary>
    internal Vector2 TakeForce()
    {
        var f = _pendingForce;
        _pendingForce = Vector2.Zero;
        return f;
    }

    /// <summary>The crowd's step writes back what the body now moves at.</summary>
    internal void SetCrowdVelocity(Vector2 v) => _velocity = v;

    internal override void Attached() => Object.Runtime!.Physics.Register(this);
    internal override void Detached() => Object.Runtime?.Physics.Unregister(this);
}
