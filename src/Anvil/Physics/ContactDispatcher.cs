using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Anvil;

/// <summary>
/// Records Aether's contact begins and ends while the world steps (or while fixtures are removed) and
/// turns them into the collision and trigger call-ins afterwards, so game code never runs inside
/// Aether. A collider pair gets one enter and one exit however many fixtures of it touch. Buffers are
/// reused: nothing is allocated in steady state.
/// </summary>
internal sealed class ContactDispatcher
{
    private readonly Logger log;
    private readonly List<ContactEvent> events = new(64);
    private readonly Dictionary<(long, long), PairState> pairs = new(64);
    private readonly Collision2D collision = new();

    public ContactDispatcher(Logger log) => this.log = log;

    private enum CallIn { CollisionEnter, CollisionExit, TriggerEnter, TriggerExit }

    private struct ContactEvent
    {
        public Collider2D A, B;
        public Rigidbody2D? BodyA, BodyB;
        public bool Begin;
        public Vector2 RelativeVelocity; // of B relative to A
        public Vector2 Normal;           // from A towards B
        public int PointCount;
        public Vector2 P0, P1;
    }

    private struct PairState
    {
        public int Touching;
        public bool Entered;
        public bool Trigger;
        // Counting its touching fixtures again after the world dropped its contacts (see ForgetTouching).
        public bool Recount;
        public Collider2D A, B;
    }

    private readonly List<(long, long)> recountScratch = new();
    private int recounting;

    /// <summary>Aether's begin callback: only records.</summary>
    public bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        var e = new ContactEvent { A = a, B = b, BodyA = a.AttachedRigidbody, BodyB = b.AttachedRigidbody, Begin = true };
        var bodyA = contact.FixtureA.Body;
        var bodyB = contact.FixtureB.Body;
        AVector2 at;
        if (contact.Manifold.PointCount > 0)
        {
            contact.GetWorldManifold(out var normal, out var points);
            e.Normal = normal.ToNumerics();
            e.PointCount = contact.Manifold.PointCount;
            e.P0 = points[0].ToNumerics();
            e.P1 = e.PointCount > 1 ? points[1].ToNumerics() : e.P0;
            at = points[0];
        }
        else
        {
            at = (bodyA.WorldCenter + bodyB.WorldCenter) * 0.5f;
        }
        e.RelativeVelocity = (bodyB.GetLinearVelocityFromWorldPoint(ref at) - bodyA.GetLinearVelocityFromWorldPoint(ref at)).ToNumerics();
        events.Add(e);
        return true;
    }

    /// <summary>Aether's end callback: only records.</summary>
    public void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return;
        events.Add(new ContactEvent { A = a, B = b, BodyA = a.AttachedRigidbody, BodyB = b.AttachedRigidbody });
    }

    /// <summary>Delivers what was recorded, in the order it happened. Call-ins that change the world add
    /// events (a collider removed ends its contacts); those are delivered in the same pass.</summary>
    public void Dispatch()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var key = e.A.Id < e.B.Id ? (e.A.Id, e.B.Id) : (e.B.Id, e.A.Id);
            pairs.TryGetValue(key, out var state);
            if (e.Begin)
            {
                state.Touching++;
                state.A = e.A;
                state.B = e.B;
                bool enter = state.Touching == 1 && !state.Entered && e.A.IsAttached && e.B.IsAttached;
                if (enter)
                {
                    state.Entered = true;
                    state.Trigger = e.A.IsTrigger || e.B.IsTrigger;
                }
                pairs[key] = state;
                if (enter) Deliver(e, state.Trigger ? CallIn.TriggerEnter : CallIn.CollisionEnter);
            }
            else
            {
                state.Touching--;
                if (state.Touching > 0)
                {
                    pairs[key] = state;
                    continue;
                }
                pairs.Remove(key);
                if (state.Recount) recounting--;
                if (state.Entered) Deliver(e, state.Trigger ? CallIn.TriggerExit : CallIn.CollisionExit);
            }
        }
        events.Clear();
        if (recounting > 0) SettleRecount();
    }

    /// <summary>
    /// The world dropped every contact without ending them and makes them again: each pair counts its
    /// touching fixtures from zero, and a pair that touches again gets no second enter.
    /// </summary>
    public void ForgetTouching()
    {
        events.Clear();
        recountScratch.Clear();
        foreach (var key in pairs.Keys) recountScratch.Add(key);
        foreach (var key in recountScratch)
        {
            var state = pairs[key];
            state.Touching = 0;
            if (!state.Recount) recounting++;
            state.Recount = true;
            pairs[key] = state;
        }
        recountScratch.Clear();
    }

    // A pair whose contact was looked at again (one side awake) and no longer touches has ended.
    private void SettleRecount()
    {
        recountScratch.Clear();
        foreach (var (key, state) in pairs)
            if (state.Recount && (state.Touching > 0 || Active(state.A) || Active(state.B) || !state.A.IsAttached || !state.B.IsAttached)) recountScratch.Add(key);
        for (int i = 0; i < recountScratch.Count; i++)
        {
            var key = recountScratch[i];
            var state = pairs[key];
            recounting--;
            state.Recount = false;
            if (state.Touching > 0)
            {
                pairs[key] = state;
                continue;
            }
            pairs.Remove(key);
            if (state.Entered)
                Deliver(new ContactEvent { A = state.A, B = state.B, BodyA = state.A.AttachedRigidbody, BodyB = state.B.AttachedRigidbody },
                    state.Trigger ? CallIn.TriggerExit : CallIn.CollisionExit);
        }
        recountScratch.Clear();
    }

    private static bool Active(Collider2D c) =>
        c.Body is { Awake: true } body && body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static;

    /// <summary>Forgets everything (the world is going away).</summary>
    public void Clear()
    {
        events.Clear();
        pairs.Clear();
        recounting = 0;
    }

    private void Deliver(in ContactEvent e, CallIn callIn)
    {
        bool begin = callIn is CallIn.CollisionEnter or CallIn.TriggerEnter;
        int count = begin ? e.PointCount : 0;
        // Side A sees B coming with B's relative velocity and a normal pointing towards A.
        collision.Set(e.A, e.BodyA, e.B, e.BodyB, e.RelativeVelocity, count,
            new ContactPoint2D(e.P0, -e.Normal), new ContactPoint2D(e.P1, -e.Normal));
        Side(e.A, e.BodyA, e.B, callIn);
        collision.Set(e.B, e.BodyB, e.A, e.BodyA, -e.RelativeVelocity, count,
            new ContactPoint2D(e.P0, e.Normal), new ContactPoint2D(e.P1, e.Normal));
        Side(e.B, e.BodyB, e.A, callIn);
    }

    private void Side(Collider2D own, Rigidbody2D? ownBody, Collider2D other, CallIn callIn)
    {
        var obj = own.SceneObject;
        CallAll(obj, other, callIn);
        if (ownBody is not null && ownBody.SceneObject != obj) CallAll(ownBody.SceneObject, other, callIn);
    }

    private void CallAll(SceneObject obj, Collider2D other, CallIn callIn)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (callIn)
                {
                    case CallIn.CollisionEnter: c.OnCollisionEnter2D(collision); break;
                    case CallIn.CollisionExit: c.OnCollisionExit2D(collision); break;
                    case CallIn.TriggerEnter: c.OnTriggerEnter2D(other); break;
                    default: c.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception ex)
            {
                log.Error($"On{callIn}2D of {c.GetType().Name} on '{obj.Name}' failed: {ex}");
            }
        }
    }
}
