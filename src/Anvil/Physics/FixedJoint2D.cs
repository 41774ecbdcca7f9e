using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Anvil;

/// <summary>A joint that holds two bodies in their relative pose at the moment it is made (an Aether weld joint).
/// Disabling it really lets go: the joint leaves the world until it is enabled again.</summary>
public sealed class FixedJoint2D : Joint2D
{
    internal override Joint CreateNative(Body a, Body b, AVector2 localAnchorA, AVector2 localAnchorB) =>
        new WeldJoint(a, b, localAnchorA, localAnchorB, false) { ReferenceAngle = b.Rotation - a.Rotation };

    internal override Joint CopyNative(Joint old)
    {
        var w = (WeldJoint)old;
        return new WeldJoint(w.BodyA, w.BodyB, w.LocalAnchorA, w.LocalAnchorB, false)
        {
            ReferenceAngle = w.ReferenceAngle,
            FrequencyHz = w.FrequencyHz,
            DampingRatio = w.DampingRatio,
        };
    }
}
