namespace Anvil;

/// <summary>
/// A burst of round particles thrown out from the object when <see cref="Play"/> is called: they fly,
/// fall under <see cref="Gravity"/>, shrink and fade over their lifetime. Particles live in a fixed pool,
/// so playing and drawing allocate nothing; the same <see cref="Seed"/> gives the same burst.
/// </summary>
public sealed class ParticleBurst : Renderer
{
    private Particle[] pool = Array.Empty<Particle>();
    private int live;
    private uint rng;

    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Size;
    }

    /// <summary>Particles per burst (the pool grows to fit).</summary>
    public int Count { get; set; } = 24;

    public float MinSpeed { get; set; } = 1f;

    public float MaxSpeed { get; set; } = 4f;

    public float Lifetime { get; set; } = 0.8f;

    /// <summary>Start radius in world units; particles shrink to nothing.</summary>
    public float ParticleSize { get; set; } = 0.12f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    /// <summary>World units per second squared, pulling down.</summary>
    public float Gravity { get; set; } = 6f;

    public int Seed { get; set; } = 1;

    /// <summary>Particles still alive.</summary>
    public int LiveCount => live;

    /// <summary>Throws a new burst from the object's position; a burst still flying is replaced.</summary>
    public void Play()
    {
        if (pool.Length < Count) pool = new Particle[Count];
        rng = (uint)Seed * 2654435761u + 1u;
        var origin = Transform.Position;
        live = Count;
        for (int i = 0; i < live; i++)
        {
            float angle = Next() * MathF.Tau;
            float speed = MinSpeed + (MaxSpeed - MinSpeed) * Next();
            pool[i] = new Particle
            {
                Position = new Vector2(origin.X, origin.Y),
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Life = Lifetime * (0.6f + 0.4f * Next()),
                Size = ParticleSize * (0.6f + 0.4f * Next()),
            };
        }
    }

    public void Stop() => live = 0;

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < live; i++)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                pool[i] = pool[--live];
                i--;
                continue;
            }
            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
        }
    }

    public override void Collect(DrawList list)
    {
        for (int i = 0; i < live; i++)
        {
            ref readonly var p = ref pool[i];
            float t = p.Age / p.Life;
            var c = Command(DrawKind.Circle);
            c.Position = p.Position;
            c.Size = new Vector2(p.Size * (1 - t));
            c.Color = Color.Lerp(StartColor, EndColor, t);
            list.Add(c);
        }
    }

    // xorshift: cheap, allocation-free and the same on every machine.
    private float Next()
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng >> 8) * (1f / 16777216f);
    }
}
