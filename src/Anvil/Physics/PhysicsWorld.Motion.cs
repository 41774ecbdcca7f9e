using nkast.Aether.Physics2D.Dynamics;

namespace Anvil;

// A body's exact state, to put it back later (an undo): what the physics holds, not the degrees the
// components speak in, so nothing is lost to a round trip.
public sealed partial class PhysicsWorld
{
    /// <summary>The exact pose and motion of <paramref name="rb"/>'s body (or of its transform while it has none).</summary>
    public BodyMotion CaptureMotion(Rigidbody2D rb)
    {
        if (rb.Body is not { } body)
        {
            var p = rb.Transform.Position;
            return new BodyMotion(new Vector2(p.X, p.Y), rb.Transform.Rotation * Mathf.Deg2Rad, rb.Velocity, rb.AngularVelocity * Mathf.Deg2Rad, false);
        }
        return new BodyMotion(body.Position.ToNumerics(), body.Rotation, body.LinearVelocity.ToNumerics(), body.AngularVelocity, body.Awake);
    }

    /// <summary>
    /// Puts <paramref name="rb"/>'s body back to <paramref name="motion"/> bit for bit and writes the pose to its
    /// transform as a step would. A body that is not in the world is left alone.
    /// </summary>
    public void RestoreMotion(Rigidbody2D rb, in BodyMotion motion)
    {
        if (disposed || rb.Body is not { } body) return;
        scanAll = true;
        body.SetTransform(motion.Position.ToAether(), motion.Angle);
        ApplyMotion(body, motion);
        // The transform follows the body exactly as after a step, so the next sync sees nothing to push.
        rb.WrittenPosition = new Vector2(float.NaN);
        WriteBack(rb, body);
        MotionVersion++;
        rb.SyncedStamp = TransformStamp.Of(rb.Transform);
    }

    private static void ApplyMotion(Body body, in BodyMotion motion)
    {
        if (body.BodyType == BodyType.Static) return;
        // Falling asleep zeroes the velocities; an awake body takes them as they were.
        body.Awake = motion.Awake;
        if (!motion.Awake) return;
        body.LinearVelocity = motion.Velocity.ToAether();
        body.AngularVelocity = motion.AngularVelocity;
    }
}
