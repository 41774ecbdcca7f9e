using nkast.Aether.Physics2D.Dynamics;

namespace Anvil;

/// <summary>
/// A 2D rigid body. The colliders on its object and on descendants without a rigid body of their
/// own are its shapes. After every physics step the body's pose is written to the object's world
/// position and z rotation; a transform moved by game code is pushed into the body before the next
/// step (a teleport that keeps the velocity). Rotations are in degrees, angular velocities in degrees
/// per second.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    private float mass = 1f;
    private bool useAutoMass;
    private float gravityScale = 1f;
    private float linearDrag;
    private float angularDrag = 0.05f;
    private bool simulated = true;
    private bool sleepingAllowed = true;
    private bool fixedRotation;
    private Vector2 velocity;
    private float angularVelocity;

    // Set by the physics world while the body exists.
    internal Body? Body;
    internal int Slot = -1;
    internal long SyncedStamp;
    internal Vector2 WrittenPosition;
    internal float WrittenAngle;
    internal bool HasMoveTarget;
    internal Vector2 MoveTarget;
    internal bool ClearVelocityAfterStep;
    internal int WriteMark;
    // Colliders that move with this body (on its object or below it).
    internal int OwnColliderCount;

    /// <summary>Dynamic (the default), kinematic or static.</summary>
    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            if (Body is null) return;
            Engine.Physics.Disturb();
            Body.BodyType = ToAether(value);
            ApplyMass();
            ApplyGravity();
        }
    }

    /// <summary>Convenience for <see cref="BodyType"/> == <see cref="RigidbodyType2D.Kinematic"/>.</summary>
    public bool IsKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Mass in kilograms, 1 by default. Ignored while <see cref="UseAutoMass"/> is set.</summary>
    public float Mass
    {
        get => useAutoMass && Body is not null ? Body.Mass : mass;
        set
        {
            mass = value > 0 && float.IsFinite(value) ? value : 1e-4f;
            ApplyMass();
        }
    }

    /// <summary>Take the mass from the colliders' area times their <see cref="Collider2D.Density"/>.</summary>
    public bool UseAutoMass
    {
        get => useAutoMass;
        set { useAutoMass = value; ApplyMass(); }
    }

    /// <summary>Multiplier of the world's gravity for this body: 0.75 falls with three quarters of it.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set { gravityScale = value; ApplyGravity(); }
    }

    /// <summary>Linear damping (slows the body's travel); 0 by default.</summary>
    public float LinearDrag
    {
        get => linearDrag;
        set { linearDrag = MathF.Max(0, value); if (Body is not null) Body.LinearDamping = linearDrag; }
    }

    /// <summary>Angular damping (slows the body's turning); 0.05 by default.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0, value); if (Body is not null) Body.AngularDamping = angularDrag; }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector2 Velocity
    {
        get => Body is not null ? Body.LinearVelocity.ToNumerics() : velocity;
        set
        {
            velocity = value;
            if (Body is null) return;
            Engine.Physics.Disturb();
            Body.LinearVelocity = value.ToAether();
            if (value != Vector2.Zero) Body.Awake = true;
        }
    }

    /// <summary>Angular velocity in degrees per second (counter-clockwise positive).</summary>
    public float AngularVelocity
    {
        get => Body is not null ? Body.AngularVelocity * Mathf.Rad2Deg : angularVelocity;
        set
        {
            angularVelocity = value;
            if (Body is null) return;
            Engine.Physics.Disturb();
            Body.AngularVelocity = value * Mathf.Deg2Rad;
            if (value != 0) Body.Awake = true;
        }
    }

    /// <summary>When false the body and its colliders take no part in the simulation or in queries.</summary>
    public bool Simulated
    {
        get => simulated;
        set { simulated = value; if (Body is not null) { Engine.Physics.Disturb(); Body.Enabled = value; } }
    }

    /// <summary>Lets the body sleep when it comes to rest (true by default).</summary>
    public bool SleepingAllowed
    {
        get => sleepingAllowed;
        set { sleepingAllowed = value; if (Body is not null) { Engine.Physics.Disturb(); Body.SleepingAllowed = value; } }
    }

    /// <summary>Stops the body from turning.</summary>
    public bool FreezeRotation
    {
        get => fixedRotation;
        set { fixedRotation = value; if (Body is not null) { Engine.Physics.Disturb(); Body.FixedRotation = value; ApplyMass(); } }
    }

    /// <summary>World position of the body (its object's origin).</summary>
    public Vector2 Position
    {
        get => Body is not null ? Body.Position.ToNumerics() : new Vector2(Transform.Position.X, Transform.Position.Y);
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value, p.Z);
            Engine.Physics.PushPose(this);
        }
    }

    /// <summary>World rotation of the body about z, degrees.</summary>
    public float Rotation
    {
        get => Body is not null ? Body.Rotation * Mathf.Rad2Deg : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            Engine.Physics.PushPose(this);
        }
    }

    /// <summary>World centre of mass.</summary>
    public Vector2 WorldCenterOfMass => Body is not null ? Body.WorldCenter.ToNumerics() : Position;

    /// <summary>False while the body sleeps (or does not exist).</summary>
    public bool IsAwake => Body is not null && Body.Awake;

    /// <summary>Moves the body to <paramref name="position"/> during the next physics step: a kinematic body travels there
    /// (pushing what it meets), any other body is placed there.</summary>
    public void MovePosition(Vector2 position)
    {
        MoveTarget = position;
        Engine.Physics.AddMoveTarget(this);
    }

    /// <summary>Applies a force (or an impulse) at the centre of mass.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body is null) return;
        Engine.Physics.Disturb();
        if (mode == ForceMode2D.Force) Body.ApplyForce(force.ToAether());
        else Body.ApplyLinearImpulse(force.ToAether());
    }

    /// <summary>Applies a force (or an impulse) at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body is null) return;
        Engine.Physics.Disturb();
        if (mode == ForceMode2D.Force) Body.ApplyForce(force.ToAether(), position.ToAether());
        else Body.ApplyLinearImpulse(force.ToAether(), position.ToAether());
    }

    /// <summary>Applies a torque (or an angular impulse), counter-clockwise positive.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body is null) return;
        Engine.Physics.Disturb();
        if (mode == ForceMode2D.Force) Body.ApplyTorque(torque);
        else Body.ApplyAngularImpulse(torque);
    }

    /// <summary>Puts the body to sleep until something wakes it.</summary>
    public void Sleep()
    {
        if (Body is not null) { Engine.Physics.Disturb(); Body.Awake = false; }
    }

    /// <summary>Wakes the body.</summary>
    public void WakeUp()
    {
        if (Body is not null) { Engine.Physics.Disturb(); Body.Awake = true; }
    }

    /// <summary>Makes the body, and takes over the colliders below it.</summary>
    protected internal override void OnEnable() => Engine.Physics.AddRigidbody(this);

    /// <summary>Removes the body; its colliders fall back to a body further up or to their own.</summary>
    protected internal override void OnDisable() => Engine.Physics.RemoveRigidbody(this);

    /// <summary>Copies every setting onto a newly made body.</summary>
    internal void ConfigureBody(Body body)
    {
        body.Tag = this;
        body.LinearDamping = linearDrag;
        body.AngularDamping = angularDrag;
        body.SleepingAllowed = sleepingAllowed;
        body.FixedRotation = fixedRotation;
        if (bodyType != RigidbodyType2D.Static)
        {
            body.LinearVelocity = velocity.ToAether();
            body.AngularVelocity = angularVelocity * Mathf.Deg2Rad;
        }
        body.Enabled = simulated;
        ApplyGravity();
    }

    /// <summary>Remembers the body's motion before it goes, so it resumes with it.</summary>
    internal void KeepMotion()
    {
        if (Body is null) return;
        velocity = Body.LinearVelocity.ToNumerics();
        angularVelocity = Body.AngularVelocity * Mathf.Rad2Deg;
    }

    /// <summary>Sets the body's mass and inertia after its shapes or settings changed.</summary>
    internal void ApplyMass()
    {
        if (Body is null || Body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) return;
        Body.ResetMassData();
        if (useAutoMass) return;
        float m0 = Body.Mass;
        if (m0 <= 0) { Body.Mass = mass; return; }
        // Keep the shapes' mass distribution, scaled to the asked-for mass.
        var c = Body.LocalCenter;
        float c2 = c.X * c.X + c.Y * c.Y;
        float centralInertia = Body.Inertia - m0 * c2;
        Body.Mass = mass;
        if (!fixedRotation) Body.Inertia = centralInertia * (mass / m0) + mass * c2;
    }

    /// <summary>Aether has one gravity per world; a scaled body ignores it and gets its own as a force each step.</summary>
    internal void ApplyGravity()
    {
        if (Body is null) return;
        Body.IgnoreGravity = gravityScale != 1f;
    }

    /// <summary>Adds this step's share of scaled gravity.</summary>
    internal void ApplyScaledGravity(Vector2 gravity)
    {
        var body = Body!;
        if (gravityScale == 1f || gravityScale == 0f || !body.Awake || body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) return;
        body.ApplyForce((gravity * (gravityScale * body.Mass)).ToAether());
    }

    internal static nkast.Aether.Physics2D.Dynamics.BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
