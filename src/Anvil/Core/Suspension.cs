namespace Anvil;

/// <summary>
/// Holds the game still while something covers the whole screen, as a phone does with an app behind
/// a full-screen ad. While suspended a frame advances real time only: scaled time, fixed steps and
/// physics, component starts and updates, scaled scheduled calls and routines (and those waiting a
/// frame, the end of a frame, a physics step or a condition) stand still; the game sees no pointer
/// or key input, and taps reach only the overlay's canvas. Real-time scheduled calls and routines,
/// real-time tweens and the overlay's own updater go on. One owner at a time.
/// </summary>
public sealed class Suspension
{
    private readonly Engine engine;
    private object? owner;
    private Action<float>? overlayUpdate;

    internal Suspension(Engine engine) => this.engine = engine;

    /// <summary>True while an owner holds the game still.</summary>
    public bool IsSuspended => owner is not null;

    /// <summary>Who suspended the game, or null.</summary>
    public object? Owner => owner;

    /// <summary>The only canvas that takes taps while suspended (null: none does).</summary>
    public Canvas? InputCanvas { get; private set; }

    /// <summary>
    /// Suspends the game for <paramref name="owner"/>. <paramref name="inputCanvas"/> keeps taking taps and
    /// <paramref name="overlayUpdate"/> is called once per frame with the real seconds of the frame.
    /// The game sees no input from this moment; the rest of the current frame runs as usual.
    /// </summary>
    /// <returns>False (and nothing changes) when another owner holds the game already; calling again
    /// as the same owner replaces its canvas and updater.</returns>
    public bool Suspend(object owner, Canvas? inputCanvas = null, Action<float>? overlayUpdate = null)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (this.owner is not null && !ReferenceEquals(this.owner, owner)) return false;
        this.owner = owner;
        InputCanvas = inputCanvas;
        this.overlayUpdate = overlayUpdate;
        engine.Input.Suspended = true;
        return true;
    }

    /// <summary>
    /// Lets the game run again from the next frame (its input comes back when this frame ends, so the tap
    /// that closed the overlay does not reach the game). Ignored unless <paramref name="owner"/> holds it.
    /// </summary>
    public bool Resume(object owner)
    {
        if (this.owner is null || !ReferenceEquals(this.owner, owner)) return false;
        this.owner = null;
        InputCanvas = null;
        overlayUpdate = null;
        return true;
    }

    internal void UpdateOverlay(float realDelta)
    {
        var update = overlayUpdate;
        if (update is null) return;
        try { update(realDelta); }
        catch (Exception ex) { engine.Log.Error($"Suspension overlay update failed: {ex}"); }
    }
}
