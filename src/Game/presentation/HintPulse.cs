using System.Numerics;
using Anvil;

/// <summary>
/// Shows a hinted move: a ring pulses over the first piece (a screw, or an item's button), then over the
/// second (the hole it goes to, or the item's target), and the pair plays <see cref="Rounds"/> times.
/// The ring follows its piece as it swings. Scaled time: a pause holds it. Nothing is allocated while it runs.
/// </summary>
public sealed class HintPulse : Component
{
    /// <summary>Seconds one piece pulses before the ring moves on.</summary>
    public const float BeatSeconds = 1.2f;

    /// <summary>Pulses per beat: the ring grows and shrinks this many times over a piece.</summary>
    public const int PulsesPerBeat = 2;

    /// <summary>How many times the pair plays.</summary>
    public const int Rounds = 2;

    /// <summary>How much the ring grows at the top of a pulse.</summary>
    public const float Grow = 0.3f;

    /// <summary>The ring drawn over a piece of the board.</summary>
    public SceneObject? ring;

    /// <summary>The frame laid over an item's button.</summary>
    public SceneObject? frame;

    private ShapeRenderer? ringShape;
    private Image? frameImage;
    private Color ringColour, frameColour;
    private HintTarget first, second;
    private float elapsed = -1f;

    /// <summary>Whether a hint is on show.</summary>
    public bool Playing => elapsed >= 0f;

    /// <summary>The piece the ring is on now, or none.</summary>
    public HintTarget Current => !Playing ? default : Beat % 2 == 0 ? first : second;

    private int Beat => (int)(elapsed / BeatSeconds);

    protected override void Awake()
    {
        ringShape = ring?.GetComponent<ShapeRenderer>();
        frameImage = frame?.GetComponent<Image>();
        if (ringShape is not null) ringColour = ringShape.OutlineColor;
        if (frameImage is not null) frameColour = frameImage.OutlineColor;
        Hide();
        // Only a hint on show gives it work.
        Idle = true;
    }

    /// <summary>Pulses <paramref name="from"/>, then <paramref name="to"/>, from the start; a hint on show gives way.</summary>
    public void Play(HintTarget from, HintTarget to)
    {
        first = from;
        second = to;
        elapsed = 0f;
        Idle = false;
        Place(first);
    }

    /// <summary>Plays the hint on show again from its start.</summary>
    public void Replay()
    {
        if (Playing) Play(first, second);
    }

    /// <summary>Ends the hint on show at once.</summary>
    public void Stop()
    {
        elapsed = -1f;
        first = second = default;
        Idle = true;
        Hide();
    }

    protected override void LateUpdate()
    {
        if (!Playing)
        {
            Idle = true;
            return;
        }
        int beat = Beat;
        elapsed += Time.DeltaTime;
        if (Beat >= 2 * Rounds)
        {
            Stop();
            return;
        }
        var target = Current;
        if (!target.IsAlive)
        {
            // The piece went (a plate fell, a screw was taken): the hint means nothing more.
            Stop();
            return;
        }
        if (Beat != beat) Place(target);
        float phase = (elapsed - Beat * BeatSeconds) / BeatSeconds * PulsesPerBeat;
        float wave = 0.5f - 0.5f * MathF.Cos(phase * 2f * MathF.PI);
        float alpha = 0.55f + 0.45f * wave;
        float scale = 1f + Grow * wave;
        if (target.Button is not null && frame is not null && frameImage is not null)
        {
            frame.Transform.LocalScale = new Vector3(scale, scale, 1f);
            frameImage.OutlineColor = frameColour with { A = frameColour.A * alpha };
        }
        else if (target.Piece is { } piece && ring is not null && ringShape is not null)
        {
            var p = piece.Position;
            ring.Transform.Position = new Vector3(p.X, p.Y, ring.Transform.Position.Z);
            ringShape.Radius = target.Radius * scale;
            ringShape.OutlineColor = ringColour with { A = ringColour.A * alpha };
        }
    }

    /// <summary>Puts the ring or the frame on <paramref name="target"/> and hides the other.</summary>
    private void Place(HintTarget target)
    {
        bool onButton = target.Button is not null;
        ring?.SetActive(!onButton && target.Piece is not null);
        if (frame is null) return;
        if (onButton)
        {
            frame.Transform.SetParent(target.Button, worldPositionStays: false);
            // Last child: drawn over the button's picture and caption.
            frame.Transform.SetAsLastSibling();
        }
        frame.SetActive(onButton);
    }

    private void Hide()
    {
        ring?.SetActive(false);
        frame?.SetActive(false);
        if (frame is not null) frame.Transform.LocalScale = Vector3.One;
    }
}

/// <summary>One piece a hint points at: a piece of the board (ringed at <see cref="Radius"/> world units) or a button of the HUD.</summary>
public readonly record struct HintTarget(Transform? Piece, float Radius, Transform? Button)
{
    /// <summary>Radius of the ring round a screw or a hole.</summary>
    public const float PinRadius = 0.45f;

    /// <summary>Radius of the ring round a plate's centre.</summary>
    public const float PlateRadius = 0.8f;

    public static HintTarget OnBoard(Transform piece, float radius = PinRadius) => new(piece, radius, null);

    public static HintTarget OnButton(Transform button) => new(null, 0f, button);

    /// <summary>True while the piece or button is still there.</summary>
    public bool IsAlive => Button is { } b ? b.SceneObject.IsAlive() : Piece is { } p && p.SceneObject.IsAlive() && p.SceneObject.ActiveInHierarchy;
}
