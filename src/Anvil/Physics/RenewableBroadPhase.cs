using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Anvil;

/// <summary>
/// The broad phase of Aether's own (a dynamic AABB tree, moved proxies queried each step, candidate pairs
/// sorted by proxy id and handed to the contact manager) with two differences. The tree can be swapped for a
/// fresh one: a tree's proxy ids and shape follow every insert, move and removal it has seen, and the order new
/// contacts are made follows the ids, so a fresh tree filled in a fixed order gives the same contacts in the same
/// order every time. And pairs the contact manager would turn away whatever the world's state (fixtures of one
/// body, layers that do not collide) are dropped as they are found instead of after sorting, which is what makes
/// querying every proxy at once affordable: stacked plates on other layers overlap nearly everything.
/// </summary>
internal sealed class RenewableBroadPhase : IBroadPhase
{
    private const int NullProxy = -1;

    private DynamicTree<FixtureProxy> tree = new();
    private int[] moveBuffer = new int[16];
    private int moveCount;
    private Pair[] pairBuffer = new Pair[16];
    private int pairCount;
    private int proxyCount;
    private int queryProxyId;
    private FixtureProxy queryProxy;
    private readonly BroadPhaseQueryCallback queryCallback;

    private struct Pair
    {
        public int ProxyIdA, ProxyIdB;
    }

    // As the tree's own broad phase orders them: by the second id, then the first. A delegate made
    // once: sorting through an IComparer wraps it in a new delegate on every sort.
    private static readonly Comparison<Pair> PairOrder = static (x, y) =>
        x.ProxyIdB != y.ProxyIdB ? x.ProxyIdB.CompareTo(y.ProxyIdB) : x.ProxyIdA.CompareTo(y.ProxyIdA);

    public RenewableBroadPhase() => queryCallback = QueryCallback;

    /// <summary>Drops the tree for an empty one; every proxy must have been removed first.</summary>
    public void Renew()
    {
        tree = new DynamicTree<FixtureProxy>();
        moveCount = 0;
        pairCount = 0;
        proxyCount = 0;
    }

    private Fixture[] fixtures = new Fixture[16];

    /// <summary>
    /// Reports every overlapping pair, as <see cref="UpdatePairs"/> would with every proxy moved: the same
    /// pairs in the same order, found by testing each pair of proxies once rather than by a query of the
    /// tree per proxy, which heavily stacked boxes make slow.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void UpdateAllPairs(BroadphaseDelegate callback)
    {
        int n = 0;
        for (int j = 0; j < moveCount; j++)
        {
            int id = moveBuffer[j];
            if (id == NullProxy) continue;
            if (n == fixtures.Length)
            {
                Array.Resize(ref fixtures, n * 2);
                Array.Resize(ref ids, n * 2);
            }
            ids[n] = id;
            fixtures[n++] = tree.GetUserData(id).Fixture;
        }
        moveCount = 0;
        pairCount = 0;
        for (int a = 0; a < n; a++)
        {
            var fa = fixtures[a];
            for (int b = a + 1; b < n; b++)
            {
                if (ids[a] == ids[b] || !MayCollide(fa, fixtures[b]) || !tree.TestFatAABBOverlap(ids[a], ids[b])) continue;
                if (pairCount == pairBuffer.Length) Array.Resize(ref pairBuffer, pairBuffer.Length * 2);
                pairBuffer[pairCount].ProxyIdA = Math.Min(ids[a], ids[b]);
                pairBuffer[pairCount].ProxyIdB = Math.Max(ids[a], ids[b]);
                pairCount++;
            }
        }
        Array.Clear(fixtures, 0, n);
        ReportPairs(callback);
    }

    private int[] ids = new int[16];

    public int ProxyCount => proxyCount;

    public int AddProxy(ref AABB aabb)
    {
        int proxyId = tree.AddProxy(ref aabb);
        proxyCount++;
        BufferMove(proxyId);
        return proxyId;
    }

    public void RemoveProxy(int proxyId)
    {
        for (int i = 0; i < moveCount; i++)
            if (moveBuffer[i] == proxyId) moveBuffer[i] = NullProxy;
        proxyCount--;
        tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        if (tree.MoveProxy(proxyId, ref aabb, displacement)) BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    private void BufferMove(int proxyId)
    {
        if (moveCount == moveBuffer.Length) Array.Resize(ref moveBuffer, moveBuffer.Length * 2);
        moveBuffer[moveCount++] = proxyId;
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        pairCount = 0;
        for (int j = 0; j < moveCount; j++)
        {
            queryProxyId = moveBuffer[j];
            if (queryProxyId == NullProxy) continue;
            queryProxy = tree.GetUserData(queryProxyId);
            // The fat box, so a pair that may touch later is found now.
            var fat = tree.GetFatAABB(queryProxyId);
            tree.Query(queryCallback, ref fat);
        }
        moveCount = 0;
        ReportPairs(callback);
    }

    // Sorted, each pair once.
    private void ReportPairs(BroadphaseDelegate callback)
    {
        pairBuffer.AsSpan(0, pairCount).Sort(PairOrder);
        int i = 0;
        while (i < pairCount)
        {
            var primary = pairBuffer[i++];
            callback(primary.ProxyIdA, primary.ProxyIdB);
            while (i < pairCount && pairBuffer[i].ProxyIdA == primary.ProxyIdA && pairBuffer[i].ProxyIdB == primary.ProxyIdB) i++;
        }
    }

    private bool QueryCallback(int proxyId)
    {
        if (proxyId == queryProxyId) return true;
        if (!MayCollide(queryProxy.Fixture, tree.GetUserData(proxyId).Fixture)) return true;
        if (pairCount == pairBuffer.Length) Array.Resize(ref pairBuffer, pairBuffer.Length * 2);
        pairBuffer[pairCount].ProxyIdA = Math.Min(proxyId, queryProxyId);
        pairBuffer[pairCount].ProxyIdB = Math.Max(proxyId, queryProxyId);
        pairCount++;
        return true;
    }

    // The contact manager's own first tests: never a contact within one body, nor between two bodies neither of
    // which is dynamic, nor across layers that do not collide.
    private static bool MayCollide(Fixture a, Fixture b)
    {
        if (a.Body == b.Body) return false;
        if (a.Body.BodyType != BodyType.Dynamic && b.Body.BodyType != BodyType.Dynamic) return false;
        if (a.CollisionGroup != 0 && a.CollisionGroup == b.CollisionGroup) return true;
        return (a.CollidesWith & b.CollisionCategories) != 0 && (a.CollisionCategories & b.CollidesWith) != 0;
    }

    public bool TestOverlap(int proxyIdA, int proxyIdB) => tree.TestFatAABBOverlap(proxyIdA, proxyIdB);
    public void SetProxy(int proxyId, ref FixtureProxy proxy) => tree.SetUserData(proxyId, proxy);
    public FixtureProxy GetProxy(int proxyId) => tree.GetUserData(proxyId);
    public void GetFatAABB(int proxyId, out AABB aabb) => tree.GetFatAABB(proxyId, out aabb);
    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => tree.Query(callback, ref aabb);
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => tree.RayCast(callback, ref input);
    public void ShiftOrigin(AVector2 newOrigin) => tree.ShiftOrigin(newOrigin);
}
