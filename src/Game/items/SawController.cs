using System.Numerics;
using Anvil;
using Zarvek;

/// <summary>
/// A saw that holds one plate with a fixed joint: it waits until no plate lies over it, then runs its
/// blade along the cut line and lets the plate go.
/// </summary>
public sealed class SawController : Component
{
    /// <summary>Seconds between cover checks; the cut starts at the first check that finds the saw bare.</summary>
    public const float CheckSeconds = 0.5f;

    public const float ToStartSeconds = 0.5f;
    public const float CutSeconds = 1.5f;
    public const string SawingClip = "Sawing";

    /// <summary>Sorting order of the blade within its plate's layer.</summary>
    public const int BladeSortingOrder = 4;

    public Plate? targetPlate;
    public FixedJoint2D? fixedJoint2D;

    /// <summary>Draws the cut line; its object's first two children are the cut's end points.</summary>
    public LineRenderer? lineRenderer;

    /// <summary>The blade; its first child carries the blade's picture.</summary>
    public Transform? saw;

    /// <summary>Holds the clip "Sawing".</summary>
    public Anvil.Animation? sawAnim;

    /// <summary>points[0]: start of the cut; points[1]: its end.</summary>
    public Transform[]? points;

    /// <summary>Plays the sawing sound where it can be heard while the blade cuts.</summary>
    public AudioSource? sawingSource;

    private float timeCheckUpdate;
    private bool canCheck = true;
    private bool canRotate;
    private bool hasCut;

    private readonly List<Collider2D> hits = new();
    private readonly Vector2[] linePoints = new Vector2[2];
    private Action? onAtStart, onCutDone;

    /// <summary>True until the cover checks have found the saw bare.</summary>
    public bool IsWaiting => canCheck;

    /// <summary>True while the blade runs along the line.</summary>
    public bool IsCutting => canRotate;

    /// <summary>True once the cut is over and the plate let go.</summary>
    public bool HasCut => hasCut;

    /// <summary>The cut's end points from the line's children: the second child, then the first.</summary>
    public void GetPoints()
    {
        if (lineRenderer is null || lineRenderer.Transform.ChildCount < 2)
        {
            Log.Error($"The saw '{Name}' has no cut line with two end points.");
            return;
        }
        points = [lineRenderer.Transform.GetChild(1), lineRenderer.Transform.GetChild(0)];
    }

    /// <summary>Draws the line from the start point to the end point.</summary>
    public void SetLine()
    {
        if (lineRenderer is null || !HasPoints()) return;
        var a = points![0].Position;
        var b = points[1].Position;
        linePoints[0] = new Vector2(a.X, a.Y);
        linePoints[1] = new Vector2(b.X, b.Y);
        lineRenderer.SetPositions(linePoints);
    }

    /// <summary>The direction from <paramref name="point1"/> to <paramref name="point2"/> in degrees, between -180 and 180.</summary>
    public static float GetAngle2Points(Vector3 point1, Vector3 point2) =>
        MathF.Atan2(point2.Y - point1.Y, point2.X - point1.X) * 180f / 3.1415927f;

    protected override void Start()
    {
        if (points is null) GetPoints();
    }

    /// <summary>
    /// Puts the saw at once where it stands before its cut (waiting, its plate held where it is now) or after
    /// it (<paramref name="cut"/>: its plate let go, line and blade hidden), with nothing under way: tools that
    /// replay positions of a level put its saws back this way.
    /// </summary>
    public void PutBack(bool cut)
    {
        timeCheckUpdate = 0f;
        // Waiting, nothing is under way yet; done, nothing is left to do.
        if (cut ? hasCut : canCheck) return;
        if (saw is not null)
        {
            saw.KillTweens();
            saw.LocalPosition = Vector3.Zero;
            saw.LocalEulerAngles = Vector3.Zero;
        }
        sawAnim?.Stop();
        sawingSource?.Stop();
        canRotate = false;
        canCheck = !cut;
        hasCut = cut;
        if (fixedJoint2D is not null) fixedJoint2D.Enabled = !cut;
        lineRenderer?.SceneObject.SetActive(!cut);
        saw?.SceneObject.SetActive(!cut);
    }

    protected override void Update()
    {
        if (canCheck)
        {
            timeCheckUpdate += Time.DeltaTime;
            if (timeCheckUpdate > CheckSeconds)
            {
                timeCheckUpdate = 0f;
                if (!IsCovered())
                {
                    canCheck = false;
                    StartSawing();
                }
            }
        }
        if (canRotate && saw is not null && HasPoints())
            saw.EulerAngles = new Vector3(0f, 0f, GetAngle2Points(points![0].Position, points[1].Position) + 180f);
    }

    protected override void FixedUpdate() => SetLine();

    /// <summary>True when a plate on the blade's layer or above lies over the saw's own position.</summary>
    public bool IsCovered()
    {
        var at = Transform.Position;
        Engine.Physics.OverlapPointAll(new Vector2(at.X, at.Y), hits, PhysicsLayers.DefaultRaycastLayers);
        int bladeLayer = saw is not null ? saw.SceneObject.Layer : SceneObject.Layer;
        foreach (var collider in hits)
        {
            var plate = collider.SceneObject.GetComponent<Plate>();
            if (plate is not null && plate.SceneObject.Layer >= bladeLayer) return true;
        }
        return false;
    }

    /// <summary>Moves the blade to the start of the line, then cuts along it.</summary>
    public void StartSawing()
    {
        if (saw is null || !HasPoints())
        {
            // Nothing can run along the line, so the plate is let go at once rather than held for ever.
            Log.Error($"The saw '{Name}' has no blade or cut points; it lets its plate go without cutting.");
            StopSawing();
            return;
        }
        var picture = saw.ChildCount > 0 ? saw.GetChild(0).SceneObject.GetComponent<Renderer>() : null;
        if (picture is not null && targetPlate?.plateRenderer is { } plateLook)
        {
            picture.SortingLayer = plateLook.SortingLayer;
            picture.SortingOrder = BladeSortingOrder;
        }
        saw.TweenMove(points![0].Position, ToStartSeconds).OnComplete(onAtStart ??= AtStart);
    }

    private void AtStart()
    {
        AudioManager.Instance.PlaySound(Audio.Sawing, true);
        sawingSource?.Play();
        canRotate = true;
        sawAnim?.Play(SawingClip);
        saw!.TweenMove(points![1].Position, CutSeconds).OnComplete(onCutDone ??= StopSawing);
    }

    /// <summary>Ends the cut: sound and spin off, the joint let go, line and blade hidden.</summary>
    public void StopSawing()
    {
        AudioManager.Instance.StopSound();
        sawingSource?.Stop();
        sawAnim?.Stop();
        canRotate = false;
        hasCut = true;
        if (fixedJoint2D is not null) fixedJoint2D.Enabled = false;
        lineRenderer?.SceneObject.SetActive(false);
        saw?.SceneObject.SetActive(false);
    }

    private bool HasPoints() => points is { Length: >= 2 } && points[0].IsAlive() && points[1].IsAlive();
}
