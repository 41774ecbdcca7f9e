using Anvil;

/// <summary>A ring over one target plate of the current objective, following it as it swings; the object pulses it.</summary>
public sealed class ObjectiveMarker : Renderer
{
    public static readonly Color RingColor = new(1f, 0.86f, 0.20f, 1f);

    /// <summary>The plate it marks.</summary>
    public Transform? target;

    /// <summary>Ring radius in world units at scale 1.</summary>
    public float Radius = 0.7f;

    protected override void LateUpdate()
    {
        if (!target.IsAlive()) return;
        var p = target!.Position;
        var own = Transform.Position;
        if (own.X != p.X || own.Y != p.Y) Transform.Position = p with { Z = own.Z };
    }

    public override void Collect(DrawList list)
    {
        if (!target.IsAlive()) return;
        var ring = Command(DrawKind.Circle);
        var p = target!.Position;
        ring.Position = new System.Numerics.Vector2(p.X, p.Y);
        ring.Size = new System.Numerics.Vector2(Radius * Scale2D.X, 0);
        ring.Color = new Color(RingColor.R, RingColor.G, RingColor.B, 0.18f);
        ring.OutlineColor = RingColor;
        ring.OutlineWidth = 0.09f;
        list.Add(ring);
    }
}
