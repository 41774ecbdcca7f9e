using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Anvil;

// Aether remembers more than the bodies' poses and motions: its contacts and their warm-start impulses,
// the joints' impulses, how long each body has rested, and a broad-phase tree whose proxy ids (and with
// them the order new contacts are solved in) follow everything it has seen. None of it is reachable to
// save and put back, so on request the world lets go of all of it at once and makes it again in a fixed
// order from what the bodies hold now. Two worlds with the same bodies, poses, motions and joints step
// alike from there, whatever each went through before: an undone move played again plays out the same.
// The work runs once a move, too seldom for the JIT to have optimised it by then: it is compiled optimised at once.
public sealed partial class PhysicsWorld
{
    private readonly RenewableBroadPhase broadPhase = new();
    private bool forgetRequested;
    private readonly List<Body> forgetBodies = new();
    private readonly List<BodyMotion> forgetMotion = new();
    private readonly List<Joint2D> forgetJoints = new();

    /// <summary>
    /// Asks the world to forget its history at the start of the next step, after that step's new joints are
    /// made: every contact, joint impulse, rest timer and broad-phase proxy is dropped and made afresh in a
    /// fixed order, while each body keeps its exact pose and velocities. Not its sleep: the joints made afresh
    /// wake the bodies they join, and the contacts made afresh wake the bodies they touch in that step, so every
    /// jointed or touching body is awake after it, with its rest timer at zero, and sleeps again once it has
    /// rested as long again. A body at rest gets no speed from it, so nothing still is seen to move. Joints
    /// that are being destroyed go then. From there on the world steps as a function of its bodies and joints alone.
    /// </summary>
    public void ForgetHistory()
    {
        if (!disposed) forgetRequested = true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ForgetNow()
    {
        forgetRequested = false;
        RenewJoints();
        RenewContacts();
        scanAll = true;
    }

    // Each native joint is replaced by a copy with the same anchors and reference angle but no impulse,
    // added in the order of the bodies it joins.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RenewJoints()
    {
        forgetJoints.Clear();
        for (int i = 0; i < joints.Count; i++)
            if (joints[i].Native is not null) forgetJoints.Add(joints[i]);
        InsertionSort(forgetJoints, static j => JointOrder(j.Native!));
        foreach (var j in forgetJoints) world.Remove(j.Native!);
        foreach (var j in forgetJoints)
        {
            var old = j.Native!;
            if (j.IsDestroyPending)
            {
                // Going at the end of this frame anyway; its removal then has nothing left to do.
                j.Native = null;
                continue;
            }
            var copy = j.CopyNative(old);
            copy.CollideConnected = old.CollideConnected;
            copy.Tag = j;
            world.Add(copy);
            j.Native = copy;
        }
        forgetJoints.Clear();
    }

    private static long JointOrder(Joint native) => ((long)BodyOrder(native.BodyA) << 32) | (uint)BodyOrder(native.BodyB);

    private static int BodyOrder(Body? body) => body?.Tag is Rigidbody2D rb ? rb.Slot + 1 : 0;

    // Every enabled body leaves the broad phase (its contacts go, unreported), the tree is replaced, and the
    // bodies come back in the world's body order; their contacts are made at once, so the next step solves them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RenewContacts()
    {
        var manager = world.ContactManager;
        var endContact = manager.EndContact;
        manager.EndContact = null;
        forgetBodies.Clear();
        forgetMotion.Clear();
        var list = world.BodyList;
        for (int i = 0; i < list.Count; i++)
        {
            var body = list[i];
            if (!body.Enabled) continue;
            forgetBodies.Add(body);
            forgetMotion.Add(new BodyMotion(body.Position.ToNumerics(), body.Rotation, body.LinearVelocity.ToNumerics(), body.AngularVelocity, body.Awake));
            body.Enabled = false;
        }
        broadPhase.Renew();
        // The pose written again also sets the swept start a step leaves behind.
        for (int i = 0; i < forgetBodies.Count; i++)
            forgetBodies[i].SetTransform(forgetMotion[i].Position.ToAether(), forgetMotion[i].Angle);
        for (int i = 0; i < forgetBodies.Count; i++) forgetBodies[i].Enabled = true;
        broadPhase.UpdateAllPairs(manager.OnBroadphaseCollision);
        manager.EndContact = endContact;

        // Put to sleep, a body's rest timer and speeds go to zero; an awake one wakes again with its speeds. Its
        // sleep is the one it has now, after the renewed joints woke the bodies they join (the new contacts wake
        // the bodies they touch in the coming step anyway).
        for (int i = 0; i < forgetBodies.Count; i++)
        {
            var body = forgetBodies[i];
            if (body.BodyType == BodyType.Static) continue;
            body.Awake = false;
            var m = forgetMotion[i];
            if (!m.Awake) continue;
            body.Awake = true;
            body.LinearVelocity = m.Velocity.ToAether();
            body.AngularVelocity = m.AngularVelocity;
        }
        forgetBodies.Clear();
        forgetMotion.Clear();
        contacts.ForgetTouching();
    }
}
