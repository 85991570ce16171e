using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Holdout.Platform;

/// <summary>
/// The engine's own tree, with a margin round each shape of our choosing instead of its fixed 0.1: the
/// tree is handed each shape's box shrunk by the difference, and keeps it fattened by its own margin.
/// </summary>
internal sealed class TightBroadPhase : IBroadPhase
{
    private const float EngineMargin = nkast.Aether.Physics2D.Settings.AABBExtension;
    private readonly DynamicTreeBroadPhase _tree = new();
    private AABB[] _fat = new AABB[256];

    /// <summary>How far each box reaches past its shape; the engine's own is 0.1.</summary>
    public float Margin = EngineMargin;

    public int ProxyCount => _tree.ProxyCount;

    private AABB Inner(in AABB box, AVec moved)
    {
        float s = EngineMargin - Margin;
        var lo = box.LowerBound;
        var hi = box.UpperBound;
        var c = (lo + hi) * 0.5f;
        lo = new AVec(MathF.Min(lo.X + s, c.X), MathF.Min(lo.Y + s, c.Y));
        hi = new AVec(MathF.Max(hi.X - s, c.X), MathF.Max(hi.Y - s, c.Y));
        var d = moved * nkast.Aether.Physics2D.Settings.AABBMultiplier;
        if (d.X < 0) lo.X += d.X; else hi.X += d.X;
        if (d.Y < 0) lo.Y += d.Y; else hi.Y += d.Y;
        return new AABB(lo, hi);
    }

    public int AddProxy(ref AABB aabb)
    {
        var inner = Inner(aabb, default);
        int id = _tree.AddProxy(ref inner);
        if (id >= _fat.Length) Array.Resize(ref _fat, Math.Max(id + 1, _fat.Length * 2));
        _tree.GetFatAABB(id, out _fat[id]);
        return id;
    }

    public void RemoveProxy(int proxyId) => _tree.RemoveProxy(proxyId);

    public void MoveProxy(int proxyId, ref AABB aabb, AVec displacement)
    {
        // Whether the shape has left its box is ours to say: the tree's own move would judge the shrunk
        // box by its own margin and let the shape stray past the tighter box unseen. Out and back in
        // gives the same id back (the tree reuses the node it has just freed), which the fixture holds.
        if (_fat[proxyId].Contains(ref aabb)) return;
        var node = _tree.GetProxy(proxyId);
        _tree.RemoveProxy(proxyId);
        var inner = Inner(aabb, displacement);
        int id = _tree.AddProxy(ref inner);
        if (id != proxyId) throw new InvalidOperationException("the tree gave a moved shape a new id");
        _tree.SetProxy(id, ref node);
        _tree.GetFatAABB(id, out _fat[id]);
    }

    public void TouchProxy(int proxyId) => _tree.TouchProxy(proxyId);
    public void GetFatAABB(int proxyId, out AABB aabb) => aabb = _fat[proxyId];
    public void SetProxy(int proxyId, ref FixtureProxy proxy) => _tree.SetProxy(proxyId, ref proxy);
    public FixtureProxy GetProxy(int proxyId) => _tree.GetProxy(proxyId);
    public bool TestOverlap(int proxyIdA, int proxyIdB) => AABB.TestOverlap(ref _fat[proxyIdA], ref _fat[proxyIdB]);
    public void UpdatePairs(BroadphaseDelegate callback) => _tree.UpdatePairs(callback);
    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => _tree.Query(callback, ref aabb);
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => _tree.RayCast(callback, ref input);
    public void ShiftOrigin(AVec newOrigin) => throw new NotSupportedException();
}
