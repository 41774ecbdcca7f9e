using System.Numerics;
using Anvil;

namespace Zarvek;

/// <summary>
/// A screw: it sits in one board hole, passes through the plate holes over it and holds each of
/// their plates with a hinge joint about its own origin.
/// </summary>
public sealed class Screw : Component
{
    public Renderer? screwRender;

    public CircleCollider2D? circleCollider2D;

    public Transform? body;

    private List<PlateScrewHole?> plateScrewHoles = new();

    private BoardScrewHole? boardScrewHole;

    private List<HingeJoint2D> hingeJoint2Ds = new();

    public BoltsController? boltsController;

    /// <summary>Build the joints from the authored plate holes each time the screw becomes active.</summary>
    public bool addJoins;

    /// <summary>The plate holes the screw passes through, in the order its joints were made.</summary>
    public List<PlateScrewHole?> PlateScrewHoles
    {
        get => plateScrewHoles;
        set => plateScrewHoles = value;
    }

    public BoardScrewHole? BoardScrewHole
    {
        get => boardScrewHole;
        set => boardScrewHole = value;
    }

    /// <summary>The joints this screw holds, one per plate hole.</summary>
    public IReadOnlyList<HingeJoint2D> HingeJoints => hingeJoint2Ds;

    /// <summary>Seats the screw in <paramref name="boardHole"/> through <paramref name="plateHoles"/> (the list is kept, not copied).</summary>
    public void Pin(BoardScrewHole boardHole, List<PlateScrewHole?> plateHoles)
    {
        hingeJoint2Ds = new List<HingeJoint2D>();
        boardScrewHole = boardHole;
        plateScrewHoles = plateHoles;
        MoveTo(boardHole.Transform.Position);
        foreach (var hole in plateHoles)
        {
            if (hole is null) continue;
            hole.currentScrew = this;
            hole.hasCrew = true;
            AddJoint(hole);
        }
    }

    /// <summary>Frees the screw's holes and removes its joints (at once in <paramref name="editorMode"/>, else at the end of the frame).</summary>
    public void UnPin(bool editorMode)
    {
        ReleaseHoles();
        foreach (var joint in hingeJoint2Ds)
        {
            if (!joint.IsAlive()) continue;
            Log.Info(joint.Name);
            if (editorMode) joint.Enabled = false;
            joint.Destroy();
        }
    }

    /// <summary>Removes the screw from the level: holes freed, joints and the screw itself destroyed.</summary>
    public void ClearScrew()
    {
        ReleaseHoles();
        foreach (var joint in hingeJoint2Ds)
            if (joint.IsAlive()) joint.Destroy();
        SceneObject.Destroy();
    }

    /// <summary>Destroys the screw at the end of the frame; holes and joints are left as they are.</summary>
    public void DestroyScrew() => SceneObject.Destroy();

    public void PlayAnimUnPin()
    {
        GameManager.Instance.tapSound?.Play();
        boltsController?.PlayAnimUnPin();
    }

    public void PlayAnimPin() => boltsController?.PlayAnimPin();

    /// <summary>An authoring hook; nothing at play time.</summary>
    public void EditorPin()
    {
    }

    protected override void OnEnable()
    {
        if (!addJoins) return;
        hingeJoint2Ds.Clear();
        foreach (var hole in plateScrewHoles)
            if (hole is not null) AddJoint(hole);
    }

    /// <summary>Makes the joints of a screw authored without <see cref="addJoins"/>, as a template would carry them.</summary>
    internal void MakeAuthoredJoints()
    {
        foreach (var hole in plateScrewHoles)
            if (hole is not null) AddJoint(hole);
    }

    private void ReleaseHoles()
    {
        boardScrewHole?.UnPin();
        foreach (var hole in plateScrewHoles)
        {
            if (hole is null) continue;
            hole.currentScrew = null;
            hole.hasCrew = false;
        }
        boardScrewHole = null;
        plateScrewHoles.Clear();
    }

    private void AddJoint(PlateScrewHole hole)
    {
        var joint = SceneObject.AddComponent<HingeJoint2D>();
        joint.ConnectedBody = hole.Plate?.rigidbody2D;
        hingeJoint2Ds.Add(joint);
    }

    private void MoveTo(Vector3 position)
    {
        Transform.Position = position;
        // The joints made next take their anchors from where the bodies are now.
        var rb = GetComponent<Rigidbody2D>();
        if (rb is not null) rb.Position = new Vector2(position.X, position.Y);
    }
}
