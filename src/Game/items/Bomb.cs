using System.Numerics;
using Anvil;
using Zarvek;

/// <summary>
/// A bomb on a plate or dropped onto the board: when it touches a plate other than its own, it blasts
/// the first plate of that kind within its radius and explodes.
/// </summary>
public sealed class Bomb : Component
{
    /// <summary>Seconds a blast effect stays out before it goes back to the pool.</summary>
    public const float BlastEffectSeconds = 1f;

    /// <summary>Blast radius in world units.</summary>
    public float distanExplodeBoom = 1.0f;

    private Plate? plateOwner;

    // Reused by every contact, so a blast allocates nothing.
    private readonly List<Collider2D> inRange = new(16);

    /// <summary>The plate that carries this bomb, or null for a dropped one.</summary>
    public Plate? PlateOwner => plateOwner;

    protected override void Awake()
    {
        try
        {
            plateOwner = Transform.Parent?.SceneObject.GetComponent<Plate>();
        }
        catch (Exception)
        {
            // A bomb without a plate of its own blasts any plate.
            plateOwner = null;
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var touched = other.GetComponent<Plate>();
        if (touched is null || ReferenceEquals(touched, plateOwner)) return;

        var p = Transform.Position;
        int count = Engine.Physics.OverlapCircleAll(new Vector2(p.X, p.Y), distanExplodeBoom, inRange);
        for (int i = 0; i < count; i++)
        {
            var plate = inRange[i].GetComponent<Plate>();
            if (plate is null || ReferenceEquals(plate, plateOwner)) continue;
            plate.GetBomb();
            break;
        }
        inRange.Clear();
        Explode();
    }

    /// <summary>Plays the blast sound and effect and takes the bomb out of play.</summary>
    public void Explode()
    {
        AudioManager.Instance.PlaySound(Audio.Bomb);
        ShowBlastEffect();
        SceneObject.SetActive(false);
    }

    private void ShowBlastEffect()
    {
        var storage = BombStorage.Instance;
        if (!storage.IsAlive()) return;
        var effect = storage!.GetBomb();
        if (effect is null) return;
        effect.Transform.Position = Transform.Position;
        effect.GetComponent<ParticleBurst>()?.Play();
        storage.ReturnBomb(effect, BlastEffectSeconds);
    }
}
