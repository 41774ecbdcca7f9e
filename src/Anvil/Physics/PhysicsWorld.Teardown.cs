using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Anvil;

/// <summary>
/// Teardowns (the objects destroyed at the end of a frame, a scene unloaded): Aether finds each body
/// and joint it removes by a scan of its list, so a level's thousands of bodies, destroyed one by one,
/// cost a scan each. Inside a teardown the bodies and joints that go are made inert at once (fixtures
/// and contacts gone, so queries and contacts no longer see them) and leave Aether's lists together
/// when it ends; when nothing else is left, the world starts afresh instead. A teardown that is known
/// from its start to take every body, collider and joint (a level closed, a scene unloaded) starts the
/// world afresh at once: what goes then belongs to a dropped world and leaves without any of Aether's
/// removals, and queries meanwhile find nothing of it, as after the teardown.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly HashSet<Body> bodiesToRemove = new();
    private readonly HashSet<Joint> jointsToRemove = new();
    private readonly List<Body> bodyOrder = new();
    private readonly List<Joint> jointOrder = new();
    private int teardownDepth;
    // The rigid body whose colliders are being taken off because it leaves the world.
    private Rigidbody2D? leaving;

    /// <summary>
    /// Starts a teardown of <paramref name="doomed"/> and everything below them: the objects waiting for
    /// destruction, or the roots of <paramref name="scene"/> when the whole scene goes.
    /// </summary>
    internal void BeginTeardown(IReadOnlyList<SceneObject> doomed, Scene? scene = null)
    {
        if (teardownDepth++ > 0 || disposed || (colliders.Count == 0 && rigidbodies.Count == 0 && joints.Count == 0)) return;
        if (TakesEverything(doomed, scene)) StartAfresh();
    }

    // Every body and collider lies below the doomed objects, and every joint sits on one of them.
    private bool TakesEverything(IReadOnlyList<SceneObject> doomed, Scene? scene)
    {
        int members = 0;
        for (int i = 0; i < doomed.Count; i++)
        {
            var obj = doomed[i];
            if (obj.IsDestroyed || HasDoomedAncestor(obj)) continue;
            members += obj.Transform.PhysicsCount;
        }
        if (members != rigidbodies.Count + colliders.Count) return false;
        for (int i = 0; i < joints.Count; i++)
        {
            var owner = joints[i].SceneObject;
            if (scene is not null ? owner.Scene != scene : !owner.IsDestroyPendingInHierarchy) return false;
        }
        return true;
    }

    private static bool HasDoomedAncestor(SceneObject obj)
    {
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.IsDestroyPending) return true;
        return false;
    }

    /// <summary>Drops the Aether world for an empty one; its contacts end without call-ins, as they would for destroyed objects.</summary>
    private void StartAfresh()
    {
        contacts.Clear();
        SwapInEmptyWorld();
        bodiesToRemove.Clear();
        jointsToRemove.Clear();
        scanAll = true;
    }

    // The old world's contacts end silently: their objects are going.
    private void SwapInEmptyWorld()
    {
        var gravity = world.Gravity;
        world.ContactManager.BeginContact = null;
        world.ContactManager.EndContact = null;
        broadPhase.Renew();
        (world, ground) = NewWorld(gravity);
    }

    /// <summary>True for a body of a world dropped by <see cref="StartAfresh"/>: nothing of it needs removing.</summary>
    private bool Dropped(Body body) => body.World != world;

    internal void EndTeardown()
    {
        if (--teardownDepth > 0 || (bodiesToRemove.Count == 0 && jointsToRemove.Count == 0)) return;
        if (!disposed && bodiesToRemove.Count == world.BodyList.Count - 1 && jointsToRemove.Count == world.JointList.Count && ground.FixtureList.Count == 0)
        {
            // Nothing but the ground stays: a fresh world is what emptying this one would leave.
            SwapInEmptyWorld();
        }
        else
        {
            // Oldest first, so each is found near the front of Aether's list.
            jointOrder.Clear();
            foreach (var j in world.JointList)
                if (jointsToRemove.Contains(j)) jointOrder.Add(j);
            foreach (var j in jointOrder) world.Remove(j);
            bodyOrder.Clear();
            foreach (var b in world.BodyList)
                if (bodiesToRemove.Contains(b)) bodyOrder.Add(b);
            foreach (var b in bodyOrder) world.Remove(b);
        }
        jointsToRemove.Clear();
        bodiesToRemove.Clear();
        jointOrder.Clear();
        bodyOrder.Clear();
    }

    private void RemoveJoint(Joint joint)
    {
        if (joint.BodyA is { } a && Dropped(a)) return;
        if (teardownDepth > 0) jointsToRemove.Add(joint);
        else world.Remove(joint);
    }

    private void RemoveBody(Body body)
    {
        if (Dropped(body)) return;
        if (teardownDepth > 0 && IsInert(body)) bodiesToRemove.Add(body);
        else world.Remove(body);
    }

    private bool IsInert(Body body)
    {
        if (body.FixtureList.Count > 0) return false;
        for (var edge = body.JointList; edge is not null; edge = edge.Next)
            if (!jointsToRemove.Contains(edge.Joint)) return false;
        return true;
    }
}
