using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Anvil;

/// <summary>
/// Base of the 2D joints. A joint links the <see cref="Rigidbody2D"/> on its own object to
/// <see cref="ConnectedBody"/>, or to a fixed point of the world when that is null. It is made at the
/// next physics step after it is enabled (so objects placed in the same frame are where game code put
/// them): the anchor is <see cref="Anchor"/> on the own body (its origin by default) and, unless
/// <see cref="AutoConfigureConnectedAnchor"/> is cleared, the connected anchor is the same world
/// point as seen from the connected body at that moment. Disabling, deactivating or destroying the
/// joint removes it at once and frees the bodies.
/// </summary>
public abstract class Joint2D : Component
{
    private Rigidbody2D? connectedBody;
    private Vector2 anchor;
    private Vector2 connectedAnchor;
    private bool autoConfigure = true;
    private bool enableCollision;

    internal Joint? Native;
    internal int Slot = -1;
    internal bool Pending;
    internal bool ReportedMissingBody;

    /// <summary>The body at the other end, or null for the world.</summary>
    public Rigidbody2D? ConnectedBody
    {
        get => connectedBody;
        set
        {
            if (connectedBody == value) return;
            connectedBody = value;
            Engine.Physics.RebuildJoint(this);
        }
    }

    /// <summary>The anchor in the own object's local units; the origin by default.</summary>
    public Vector2 Anchor
    {
        get => anchor;
        set { anchor = value; Engine.Physics.RebuildJoint(this); }
    }

    /// <summary>The anchor on the connected body in its body frame (world coordinates when connected to the world).
    /// Setting it clears <see cref="AutoConfigureConnectedAnchor"/>.</summary>
    public Vector2 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            connectedAnchor = value;
            autoConfigure = false;
            Engine.Physics.RebuildJoint(this);
        }
    }

    /// <summary>Place the connected anchor where the anchor is when the joint is made (true by default).</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigure;
        set { autoConfigure = value; Engine.Physics.RebuildJoint(this); }
    }

    /// <summary>Let the two linked bodies collide with each other (false by default).</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set { enableCollision = value; if (Native is not null) Native.CollideConnected = value; }
    }

    /// <summary>The rigid body on this joint's object.</summary>
    public Rigidbody2D? AttachedRigidbody => GetComponent<Rigidbody2D>();

    /// <summary>True while the joint acts in the world.</summary>
    public bool IsConnected => Native is not null;

    /// <summary>World position of the own anchor (the live joint's, else the configured one).</summary>
    public Vector2 WorldAnchor => Native is not null ? Native.WorldAnchorA.ToNumerics() : Transform.TransformPoint(anchor);

    /// <summary>World position of the connected anchor while the joint acts.</summary>
    public Vector2 WorldConnectedAnchor => Native is not null ? Native.WorldAnchorB.ToNumerics() : WorldAnchor;

    /// <summary>Asks for the joint to be made at the next physics step.</summary>
    protected internal override void OnEnable() => Engine.Physics.AddJoint(this);

    /// <summary>Removes the joint from the world.</summary>
    protected internal override void OnDisable() => Engine.Physics.RemoveJoint(this);

    /// <summary>Makes the Aether joint between two bodies, anchors given in each body's frame.</summary>
    /// <summary>A native joint like <paramref name="old"/> (same bodies, anchors and reference angle) without its impulses.</summary>
    internal abstract Joint CopyNative(Joint old);

    internal abstract Joint CreateNative(Body a, Body b, AVector2 localAnchorA, AVector2 localAnchorB);

    /// <summary>Builds the native joint from the bodies' current poses; false while a body is missing.</summary>
    internal bool TryBuild(Body ground, out Joint joint)
    {
        joint = null!;
        var own = GetComponent<Rigidbody2D>();
        if (own is null)
        {
            if (!ReportedMissingBody)
            {
                ReportedMissingBody = true;
                Log.Error($"{GetType().Name} on '{Name}' needs a Rigidbody2D on the same object.");
            }
            return false;
        }
        if (own.Body is null) return false;
        Body other;
        if (connectedBody is null) other = ground;
        else if (connectedBody.Body is not null) other = connectedBody.Body;
        else return false; // the connected body is inactive, disabled or destroyed: nothing to hold

        var worldAnchor = Transform.TransformPoint(anchor).ToAether();
        var localA = own.Body.GetLocalPoint(ref worldAnchor);
        AVector2 localB;
        if (autoConfigure)
        {
            localB = other.GetLocalPoint(ref worldAnchor);
            connectedAnchor = localB.ToNumerics();
        }
        else
        {
            localB = connectedAnchor.ToAether();
        }
        joint = CreateNative(own.Body, other, localA, localB);
        joint.CollideConnected = enableCollision;
        joint.Tag = this;
        return true;
    }
}
