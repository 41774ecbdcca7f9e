using System.Numerics;
using Anvil;
using Zarvek;

/// <summary>
/// Draws a moved screw's bolt flying from where it was lifted to its new hole along a short arc, then
/// drives it in. Drawing only: the move has been made before the flight starts. Flights are kept in a
/// fixed set of slots, so nothing is allocated while they run.
/// </summary>
public sealed class ScrewFlight : Component
{
    /// <summary>Seconds of the flight (scaled time: a pause holds it).</summary>
    public const float Duration = 0.15f;

    /// <summary>Height of the arc's top above the straight line, in world units.</summary>
    public const float ArcHeight = 0.4f;

    private struct Flight
    {
        public Screw? Screw;
        public Vector3 From; // world
        public float Elapsed;
    }

    private readonly Flight[] flights = new Flight[4];

    /// <summary>The input whose next pick of a flying screw ends its flight.</summary>
    public ScrewPlayerInput? input;

    /// <summary>Whether a bolt is flying.</summary>
    public bool Flying
    {
        get
        {
            foreach (var f in flights)
                if (f.Screw is not null) return true;
            return false;
        }
    }

    /// <summary>
    /// Starts <paramref name="screw"/>'s bolt at world point <paramref name="fromWorld"/> (where it was drawn before
    /// the move) and flies it to the screw's hole; with no bolt, or no free slot, the drive-in plays at once.
    /// </summary>
    public void Fly(Screw screw, Vector3 fromWorld)
    {
        var bolts = screw.boltsController;
        var bolt = bolts?.trans_Bolts;
        int slot = FreeSlot(screw);
        if (bolt is null || bolt.Parent is null || slot < 0)
        {
            bolts?.PlayAnimPin();
            return;
        }
        bolt.KillTweens();
        bolt.Position = fromWorld;
        flights[slot] = new Flight { Screw = screw, From = fromWorld };
        Idle = false;
    }

    protected override void Update()
    {
        // Only a bolt in flight gives it work.
        if (!Flying)
        {
            Idle = true;
            return;
        }
        float dt = Time.DeltaTime;
        for (int i = 0; i < flights.Length; i++)
        {
            ref var f = ref flights[i];
            if (f.Screw is null) continue;
            var screw = f.Screw;
            var bolts = screw.boltsController;
            // A screw picked up again, or gone, flies no more: its own animation takes over.
            if (!screw.IsAlive() || bolts?.trans_Bolts is not { } bolt || ReferenceEquals(input?.SelectedScrew, screw))
            {
                f = default;
                continue;
            }
            f.Elapsed += dt;
            float u = MathF.Min(1f, f.Elapsed / Duration);
            // To the lifted pose over the new hole, from where the drive-in goes on as usual.
            var to = bolt.Parent!.TransformPoint(bolts.localPos_UnPin);
            var p = Vector3.Lerp(f.From, to, u);
            p.Y += ArcHeight * 4f * u * (1f - u);
            bolt.Position = p;
            if (u < 1f) continue;
            f = default;
            bolts.PlayAnimPin();
        }
    }

    private int FreeSlot(Screw screw)
    {
        int free = -1;
        for (int i = 0; i < flights.Length; i++)
        {
            if (ReferenceEquals(flights[i].Screw, screw)) return i;
            if (free < 0 && flights[i].Screw is null) free = i;
        }
        return free;
    }
}
