using System.Numerics;
using Anvil;

namespace Zarvek;

/// <summary>
/// Draws a screw's bolt: a brass head with a slot that turns with the bolt, squashed as it tilts,
/// and a shadow that grows and moves away as the bolt rises.
/// </summary>
public sealed class ScrewLook : Renderer
{
    public float HeadRadius = 0.34f;

    /// <summary>Shadow offset at rest and per local unit of lift.</summary>
    public Vector2 RestShadow = new(0.03f, -0.05f);
    public Vector2 ShadowPerLift = new(0.9f, -1.2f);

    public override void Collect(DrawList list)
    {
        var pose = Pose;
        var scale = pose.Scale;
        float k = (MathF.Abs(scale.X) + MathF.Abs(scale.Y)) * 0.5f;
        var local = Transform.LocalPosition;
        var localEuler = Transform.LocalEulerAngles;
        float lift = local.Y;
        float tilt = MathF.Abs(MathF.Cos(localEuler.X * Mathf.Deg2Rad));
        float r = HeadRadius * k * (1f + lift * 0.8f);

        ref var shadow = ref Add(list, DrawKind.Circle, pose);
        shadow.Position += (RestShadow + ShadowPerLift * lift) * k;
        shadow.Size = new Vector2(r * (1f + lift), r * (1f + lift));
        shadow.Color = PuzzleLook.Shadow;

        ref var head = ref Add(list, DrawKind.Box, pose);
        head.Rotation = 0;
        head.Size = new Vector2(2 * r, 2 * r * tilt);
        head.CornerRadius = r * tilt;
        head.Color = PuzzleLook.Brass;
        head.OutlineColor = PuzzleLook.BrassRim;
        head.OutlineWidth = r * 0.14f;
        head.SortingOrder += 1;

        ref var slot = ref Add(list, DrawKind.Box, pose);
        float turn = localEuler.Z * Mathf.Deg2Rad;
        // The slot turns in the head's plane; tilting squashes its vertical extent.
        var along = new Vector2(MathF.Cos(turn), MathF.Sin(turn) * tilt);
        slot.Rotation = MathF.Atan2(along.Y, along.X) * Mathf.Rad2Deg;
        slot.Size = new Vector2(1.3f * r * along.Length(), 0.22f * r);
        slot.Color = PuzzleLook.Slot;
        slot.SortingOrder += 2;
    }
}
