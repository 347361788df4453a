using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Stickbrawl.Engine.Physics;

/// <summary>
/// The solver's own broadphase tree behind a handle that can swap it for a new one while it holds no proxy.
/// The tree hands out proxy ids from a free list, and the order of those ids orders the contacts: a world that
/// has held and let go of proxies (the solver warm-up) would otherwise solve in another order than a new one.
/// </summary>
internal sealed class RenewableBroadPhase : IBroadPhase
{
    DynamicTreeBroadPhase tree = new();

    /// <summary>Starts again with a new tree; only while no proxy is in it.</summary>
    public void Renew()
    {
        if (tree.ProxyCount != 0)
            throw new InvalidOperationException("the broadphase still holds proxies");
        tree = new DynamicTreeBroadPhase();
    }

    public int ProxyCount => tree.ProxyCount;

    public int AddProxy(ref AABB aabb) => tree.AddProxy(ref aabb);

    public void RemoveProxy(int proxyId) => tree.RemoveProxy(proxyId);

    public void MoveProxy(int proxyId, ref AABB aabb, AVec2 displacement) => tree.MoveProxy(proxyId, ref aabb, displacement);

    public void TouchProxy(int proxyId) => tree.TouchProxy(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => tree.GetFatAABB(proxyId, out aabb);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => tree.SetProxy(proxyId, ref proxy);

    public FixtureProxy GetProxy(int proxyId) => tree.GetProxy(proxyId);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => tree.TestOverlap(proxyIdA, proxyIdB);

    public void UpdatePairs(BroadphaseDelegate callback) => tree.UpdatePairs(callback);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => tree.RayCast(callback, ref input);

    public void ShiftOrigin(AVec2 newOrigin) => tree.ShiftOrigin(newOrigin);
}
