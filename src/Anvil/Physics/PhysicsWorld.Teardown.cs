using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Anvil;

/// <summary>
/// Teardowns (the objects destroyed at the end of a frame, a scene unloaded): Aether finds each body
/// and joint it removes by a scan of its list, so a level's thousands of bodies, destroyed one by one,
/// cost a scan each. Inside a teardown the bodies and joints that go are made inert at once (fixtures
/// and contacts gone, so queries and contacts no longer see them) and leave Aether's lists together
/// when it ends; when nothing else is left, the world starts afresh instead.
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

    internal void BeginTeardown() => teardownDepth++;

    internal void EndTeardown()
    {
        if (--teardownDepth > 0 || (bodiesToRemove.Count == 0 && jointsToRemove.Count == 0)) return;
        if (!disposed && bodiesToRemove.Count == world.BodyList.Count - 1 && jointsToRemove.Count == world.JointList.Count && ground.FixtureList.Count == 0)
        {
            // Nothing but the ground stays: a fresh world is what emptying this one would leave.
            var gravity = world.Gravity;
            world.ContactManager.BeginContact = null;
            world.ContactManager.EndContact = null;
            broadPhase.Renew();
            (world, ground) = NewWorld(gravity);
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
        if (teardownDepth > 0) jointsToRemove.Add(joint);
        else world.Remove(joint);
    }

    private void RemoveBody(Body body)
    {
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
