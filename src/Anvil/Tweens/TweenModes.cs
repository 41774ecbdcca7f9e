namespace Anvil;

/// <summary>How a tween with more than one loop plays each further loop.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value again.</summary>
    Restart,

    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo,

    /// <summary>Every loop adds the start-to-end difference again (a +360° turn keeps spinning).</summary>
    Incremental,
}

/// <summary>How a rotation tween reads its target angles.</summary>
public enum RotateMode
{
    /// <summary>Each axis turns the shortest way to the target angle (never more than 180°).</summary>
    Fast,

    /// <summary>
    /// The target angles are reached literally: from rest, 360° about z is one full turn rather than
    /// no turn. The current angles are read as the pose in [0, 360), so a bolt at 360° tweened to −360°
    /// turns once back, not twice.
    /// </summary>
    FastBeyond360,

    /// <summary>The given angles are added to the current world rotation.</summary>
    WorldAxisAdd,

    /// <summary>The given angles are added to the current local rotation.</summary>
    LocalAxisAdd,
}
