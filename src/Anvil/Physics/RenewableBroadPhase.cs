using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Anvil;

/// <summary>
/// Aether's dynamic-tree broad phase behind a handle that can swap in a fresh tree. A tree's proxy ids and
/// shape follow every insert, move and removal it has seen, and the order new contacts are made follows the
/// ids; a fresh tree filled in a fixed order gives the same ids and the same contact order every time.
/// </summary>
internal sealed class RenewableBroadPhase : IBroadPhase
{
    private DynamicTreeBroadPhase tree = new();

    /// <summary>Drops the tree for an empty one; every proxy must have been removed first.</summary>
    public void Renew() => tree = new DynamicTreeBroadPhase();

    public int ProxyCount => tree.ProxyCount;
    public void UpdatePairs(BroadphaseDelegate callback) => tree.UpdatePairs(callback);
    public bool TestOverlap(int proxyIdA, int proxyIdB) => tree.TestOverlap(proxyIdA, proxyIdB);
    public int AddProxy(ref AABB aabb) => tree.AddProxy(ref aabb);
    public void RemoveProxy(int proxyId) => tree.RemoveProxy(proxyId);
    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement) => tree.MoveProxy(proxyId, ref aabb, displacement);
    public void SetProxy(int proxyId, ref FixtureProxy proxy) => tree.SetProxy(proxyId, ref proxy);
    public FixtureProxy GetProxy(int proxyId) => tree.GetProxy(proxyId);
    public void TouchProxy(int proxyId) => tree.TouchProxy(proxyId);
    public void GetFatAABB(int proxyId, out AABB aabb) => tree.GetFatAABB(proxyId, out aabb);
    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => tree.Query(callback, ref aabb);
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => tree.RayCast(callback, ref input);
    public void ShiftOrigin(AVector2 newOrigin) => tree.ShiftOrigin(newOrigin);
}
