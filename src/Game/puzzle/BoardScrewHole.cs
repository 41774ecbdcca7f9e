using System.Numerics;
using Anvil;

namespace Zarvek;

/// <summary>A hole in the board: free or holding a screw, with its locks and the tap that asks for an ad unlock.</summary>
public sealed class BoardScrewHole : Component, IHole
{
    /// <summary>Badge shown while the hole is ad-locked; the hole object's first child.</summary>
    public SceneObject? adIcon;

    /// <summary>Badge shown while the hole is locked; the hole object's second child.</summary>
    public SceneObject? lockObj;

    private bool hasCrew;

    public bool isLockAll { get; set; }

    public bool isLocked;

    public bool adsLocked;

    private int targetLayer;

    // The press state: while the board's press list holds it, the list's copy is the one in use.
    internal bool isClickProcessed;

    internal int lastProcessedFrame = -1;

    private bool isVideoCalled;

    public bool CanPin => !hasCrew;

    public void Pin(Screw screw) => hasCrew = true;

    public void UnPin() => hasCrew = false;

    /// <summary>Removes the lock (the key does this).</summary>
    public void Unlock()
    {
        isLocked = false;
        lockObj?.SetActive(false);
    }

    /// <summary>Removes the ad lock: the reward of the ad unlock.</summary>
    public void UnlockAds()
    {
        adsLocked = false;
        adIcon?.SetActive(false);
    }

    /// <summary>
    /// Asks for the rewarded video that unlocks the hole, once a video has shown for it; a request that
    /// found no video to show leaves the hole free to ask again on the next tap.
    /// </summary>
    public void OnRewardedVideoUnlock()
    {
        if (isVideoCalled) return;
        if (TPK_AdsManager.ShowRewardedVideo(UnlockAds)) isVideoCalled = true;
    }

    protected override void OnEnable()
    {
        targetLayer = PhysicsLayers.NameToLayer("Hole");
        adIcon?.SetActive(adsLocked);
        lockObj?.SetActive(isLocked);
    }

    /// <summary>The board passes each press of a frame to every active hole, in the holes' order.</summary>
    /// <param name="press">The frame's press.</param>
    /// <param name="adLocked">What <see cref="IsAdLockedTap"/> reads now (the board keeps it while the objects are unchanged).</param>
    internal void OnPointer(ref PressHitTest press, bool adLocked) =>
        OnPointer(this, ref press, adLocked, ref lastProcessedFrame, ref isClickProcessed);

    /// <summary>
    /// The same on a press state kept elsewhere (the board's press list): static, so the hole's own object is
    /// only read when it was tapped and is ad-locked.
    /// </summary>
    internal static void OnPointer(BoardScrewHole hole, ref PressHitTest press, bool adLocked, ref int lastFrame, ref bool clickProcessed)
    {
        if (press.DownOffUi && press.Frame != lastFrame)
        {
            lastFrame = press.Frame;
            if (!clickProcessed)
            {
                clickProcessed = true;
                press.QueueOuterArea();
                if (adLocked) hole.ProcessAdLockedClick(ref press);
            }
        }
        if (press.Up) clickProcessed = false;
    }

    /// <summary>A tapped hole that is ad-locked asks for its video (once its "Outer area" line is queued).</summary>
    internal void ProcessAdLockedClick(ref PressHitTest press)
    {
        // Only an ad-locked hole that was tapped asks: every hole sees every press, and each request
        // would replace the reward of the one before. A hole that is not ad-locked needs no hit test.
        if (!ReferenceEquals(press.Under(Engine), SceneObject)) return;
        press.WriteQueued();
        press.Log.Info("Target layer 'Hole' clicked!");
        if (adIcon is not null && adIcon.ActiveInHierarchy) OnRewardedVideoUnlock();
    }

    /// <summary>An ad-locked hole is one on the hole layer whose first child (its ad badge) shows.</summary>
    internal bool IsAdLockedTap => SceneObject is var hole
        && hole.Layer == targetLayer
        && hole.Transform.ChildCount > 1
        && hole.Transform.GetChild(0).SceneObject.ActiveInHierarchy;
}

/// <summary>
/// One frame's pointer edges as every hole handles them, read once for all the holes, and the hit
/// test of the press, made once for all of them on first use: what lies under the pointer (a
/// zero-length ray through the main camera on the default layers), or nothing. The holes' "Outer
/// area" lines are counted and written as runs, before the hit test, before any other line a hole
/// writes and when the board is done, so the log reads as if each hole had written its own.
/// </summary>
internal struct PressHitTest
{
    private const string OuterArea = "Outer area";
    private readonly Vector2 screen;
    private bool tested;
    private SceneObject? under;
    private int outerAreaLines;

    /// <param name="screen">The pointer on the screen.</param>
    /// <param name="downOffUi">The pointer went down this frame, and not over the UI.</param>
    /// <param name="up">The pointer went up this frame.</param>
    /// <param name="frame">The frame number.</param>
    /// <param name="log">Where the holes write.</param>
    public PressHitTest(Vector2 screen, bool downOffUi, bool up, int frame, Logger log)
    {
        this.screen = screen;
        DownOffUi = downOffUi;
        Up = up;
        Frame = frame;
        Log = log;
    }

    public bool DownOffUi { get; }

    public bool Up { get; }

    public int Frame { get; }

    public Logger Log { get; }

    /// <summary>One more hole has handled the press: its "Outer area" line waits in the run.</summary>
    public void QueueOuterArea() => outerAreaLines++;

    /// <summary><paramref name="holes"/> more holes have handled the press, one after another.</summary>
    public void QueueOuterArea(int holes) => outerAreaLines += holes;

    /// <summary>Writes the waiting run of "Outer area" lines.</summary>
    public void WriteQueued()
    {
        if (outerAreaLines == 0) return;
        Log.Write(LogLevel.Info, OuterArea, outerAreaLines);
        outerAreaLines = 0;
    }

    /// <summary>The object of the collider under the press, or null; tested on first use.</summary>
    public SceneObject? Under(Engine engine)
    {
        if (!tested)
        {
            tested = true;
            // The lines of the holes before come first, whatever the query may log.
            WriteQueued();
            var camera = Camera.Main;
            if (camera is not null)
                under = engine.Physics.Raycast(camera.ScreenToWorld(screen), Vector2.Zero, 0f, PhysicsLayers.DefaultRaycastLayers).Collider?.SceneObject;
        }
        return under;
    }
}
