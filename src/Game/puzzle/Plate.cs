using System.Numerics;
using Anvil;

namespace Zarvek;

/// <summary>A plate: a rigid body hanging from the screws through its holes; it falls when none holds it.</summary>
public sealed class Plate : Component
{
    public const float GravityScale = 0.75f;
    public const float AngularDrag = 0.125f;

    private Rigidbody2D? body;

    /// <summary>The plate's own collider, fetched when the plate is created.</summary>
    public Collider2D? collider;

    public List<PlateScrewHole> listScrewHole = new();

    /// <summary>Its place among the template's plates: the board's list loses plates as they fall, this stays.</summary>
    public int levelIndex;

    /// <summary>The plate's look; its holes are drawn one sorting order above it.</summary>
    public Renderer? plateRenderer;

    public Rigidbody2D? rigidbody2D
    {
        get => body;
        internal set => body = value;
    }

    protected override void Awake()
    {
        collider = GetComponent<Collider2D>();
        if (body is null)
        {
            Log.Warning($"Plate '{Name}' has no rigid body; its gravity scale and angular drag are not set.");
            return;
        }
        body.GravityScale = GravityScale;
        body.AngularDrag = AngularDrag;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (ForceImpact(collision) > Config.Screw.forceImpactMinForAudio)
            AudioManager.Instance.PlaySound(AudioManager.RandomHitPlateAudio());
    }

    private static float ForceImpact(Collision2D collision) => collision.RelativeVelocity.Length();

    /// <summary>Sets <paramref name="myTransform"/>'s local scale so that under this plate it measures <paramref name="newScale"/>.</summary>
    public void SetGlobalScale(Vector3 newScale, Transform myTransform)
    {
        var own = Transform.LocalScale;
        myTransform.LocalScale = new Vector3(newScale.X / own.X, newScale.Y / own.Y, newScale.Z / own.Z);
    }

    /// <summary>A bomb hit the plate: it lets go of every screw, spins ten turns and drops through the board.</summary>
    public void GetBomb()
    {
        for (int i = 0; i < listScrewHole.Count; i++) listScrewHole[i].GetBackScrew();
        Transform.TweenRotate(new Vector3(0f, 0f, 360f), 1f, RotateMode.WorldAxisAdd).SetLoops(10, LoopType.Restart);
        // A trigger collides with nothing, so the plate falls freely.
        if (collider is not null) collider.IsTrigger = true;
    }

    public void FixHoleSize()
    {
        for (int i = 0; i < listScrewHole.Count; i++) listScrewHole[i].ResizeScale();
    }

    public void ResizeScale()
    {
        foreach (var hole in listScrewHole) hole.ResizeScale();
    }
}
