using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Anvil;

/// <summary>A joint that pins two bodies together at one point and lets them turn freely about it (an Aether revolute joint).</summary>
public sealed class HingeJoint2D : Joint2D
{
    /// <summary>Turn of the connected body relative to the own body since the joint was made, degrees.</summary>
    public float JointAngle => Native is RevoluteJoint r ? r.JointAngle * Mathf.Rad2Deg : 0f;

    /// <summary>Relative turning speed, degrees per second.</summary>
    public float JointSpeed => Native is RevoluteJoint r ? r.JointSpeed * Mathf.Rad2Deg : 0f;

    internal override Joint CreateNative(Body a, Body b, AVector2 localAnchorA, AVector2 localAnchorB) =>
        new RevoluteJoint(a, b, localAnchorA, localAnchorB, false) { ReferenceAngle = b.Rotation - a.Rotation };

    internal override Joint CopyNative(Joint old)
    {
        var r = (RevoluteJoint)old;
        return new RevoluteJoint(r.BodyA, r.BodyB, r.LocalAnchorA, r.LocalAnchorB, false) { ReferenceAngle = r.ReferenceAngle };
    }
}
