using System.Collections;
using Anvil;

/// <summary>
/// A pool of blast-effect objects: handed out active, taken back inactive, reused oldest-returned first;
/// it grows by one whenever every object is out and never shrinks.
/// </summary>
public sealed class BombStorage : Component
{
    /// <summary>The storage created last.</summary>
    public static BombStorage? Instance
    {
        get => instance.Value;
        set => instance.Value = value;
    }

    private static readonly PerEngine<BombStorage?> instance = new();

    /// <summary>Asset path of the pooled object's template (it carries a <see cref="ParticleBurst"/>).</summary>
    public string? bombPref;

    public readonly List<SceneObject> activeBombs = new();
    public readonly List<SceneObject> deactiveBombs = new();

    // Delayed returns, due at a scaled-time clock reading; kept here rather than as one routine each so
    // that a blast allocates nothing once the pool has its objects.
    private readonly List<(SceneObject Bomb, double Due)> pendingReturns = new(8);


    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Hands out one active object: the oldest returned one, or a new one when none is free (null, logged, when the template cannot be built).</summary>
    public SceneObject? GetBomb()
    {
        SceneObject? bomb;
        if (deactiveBombs.Count == 0)
        {
            bomb = bombPref is null ? null : Engine.Templates.Instantiate(bombPref, Transform);
            if (bomb is null)
            {
                Log.Error("The bomb storage has no template to make a blast effect from.");
                return null;
            }
        }
        else
        {
            bomb = deactiveBombs[0];
            deactiveBombs.RemoveAt(0);
        }
        activeBombs.Add(bomb);
        bomb.SetActive(true);
        return bomb;
    }

    /// <summary>Takes <paramref name="bomb"/> back at once.</summary>
    public SceneObject ReturnBomb(SceneObject bomb)
    {
        bomb.SetActive(false);
        activeBombs.Remove(bomb);
        deactiveBombs.Add(bomb);
        return bomb;
    }

    /// <summary>Takes <paramref name="bomb"/> back after <paramref name="time"/> seconds of scaled time.</summary>
    public void ReturnBomb(SceneObject bomb, float time)
    {
        pendingReturns.Add((bomb, Engine.Time.ScaledSeconds + time));
        Idle = false;
    }

    /// <summary>A routine that waits <paramref name="time"/> seconds of scaled time, then takes <paramref name="bomb"/> back.</summary>
    public IEnumerator IEReturnBomb(SceneObject bomb, float time)
    {
        yield return new WaitForSeconds(time);
        ReturnBomb(bomb);
    }

    protected override void Update()
    {
        double now = Engine.Time.ScaledSeconds;
        for (int i = 0; i < pendingReturns.Count;)
        {
            var (bomb, due) = pendingReturns[i];
            if (due > now)
            {
                i++;
                continue;
            }
            pendingReturns.RemoveAt(i);
            ReturnBomb(bomb);
        }
        // Only a bomb waiting to come back gives it work.
        if (pendingReturns.Count == 0) Idle = true;
    }
}
