using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Kavo.Engine;

/// <summary>
/// The library's broad phase, passed through, with one addition: while armed it reports the first pair search that
/// runs with the world locked. In a step that is the search right after the discrete solve, the only moment when
/// every body has its solved pose and the continuous-collision sweeps have not yet run.
/// </summary>
internal sealed class SolveAwareBroadPhase : IBroadPhase
{
    private readonly DynamicTreeBroadPhase _inner = new();
    private readonly Action _afterSolve;

    public SolveAwareBroadPhase(Action afterSolve)
    {
        _afterSolve = afterSolve;
    }

    public World? World { get; set; }

    /// <summary>Set before a step; the report clears it, so it comes once.</summary>
    public bool Armed { get; set; }

    public int ProxyCount => _inner.ProxyCount;

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        _inner.UpdatePairs(callback);
        if (Armed && World is { IsLocked: true })
        {
            Armed = false;
            _afterSolve();
        }
    }

    public bool TestOverlap(int proxyIdA, int proxyIdB) => _inner.TestOverlap(proxyIdA, proxyIdB);

    public int AddProxy(ref AABB aabb) => _inner.AddProxy(ref aabb);

    public void RemoveProxy(int proxyId) => _inner.RemoveProxy(proxyId);

    public void MoveProxy(int proxyId, ref AABB aabb, Vector2 displacement) => _inner.MoveProxy(proxyId, ref aabb, displacement);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => _inner.SetProxy(proxyId, ref proxy);

    public FixtureProxy GetProxy(int proxyId) => _inner.GetProxy(proxyId);

    public void TouchProxy(int proxyId) => _inner.TouchProxy(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => _inner.GetFatAABB(proxyId, out aabb);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => _inner.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => _inner.RayCast(callback, ref input);

    public void ShiftOrigin(Vector2 newOrigin) => _inner.ShiftOrigin(newOrigin);
}
