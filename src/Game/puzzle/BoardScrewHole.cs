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

    private bool isClickProcessed;

    private int lastProcessedFrame = -1;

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

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetPointerDown() && Time.FrameCount != lastProcessedFrame && !Engine.Ui.PointerOverUiThisFrame)
        {
            lastProcessedFrame = Time.FrameCount;
            ProcessClick(input.PointerPosition);
        }
        if (input.GetPointerUp()) isClickProcessed = false;
    }

    private void ProcessClick(Vector2 screen)
    {
        if (isClickProcessed) return;
        isClickProcessed = true;
        Log.Info("Outer area");

        var camera = Camera.Main;
        if (camera is null) return;
        var hit = Engine.Physics.Raycast(camera.ScreenToWorld(screen), Vector2.Zero, 0f, PhysicsLayers.DefaultRaycastLayers);
        if (!hit.Hit) return;

        var hole = hit.Collider!.SceneObject;
        // Only the hole that was tapped asks: every hole sees every press, and each request would
        // replace the reward of the one before.
        if (!ReferenceEquals(hole, SceneObject) || !IsAdLockedTap(hole)) return;
        Log.Info("Target layer 'Hole' clicked!");
        if (adIcon is not null && adIcon.ActiveInHierarchy) OnRewardedVideoUnlock();
    }

    /// <summary>An ad-locked hole is one on the hole layer whose first child (its ad badge) shows.</summary>
    private bool IsAdLockedTap(SceneObject hole) =>
        hole.Layer == targetLayer
        && hole.Transform.ChildCount > 1
        && hole.Transform.GetChild(0).SceneObject.ActiveInHierarchy;
}
