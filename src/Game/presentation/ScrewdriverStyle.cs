using Anvil;

/// <summary>
/// How one of the players' screwdrivers looks: handle and grip colours, shaft length and tip. The
/// same look is drawn in player selection and at the lifted screw; it changes no rule of the game.
/// </summary>
public sealed record ScrewdriverStyle(string Name, Color Handle, Color Grip, float ShaftLength, bool CrossTip)
{
    public static readonly Color Steel = new(0.78f, 0.80f, 0.84f);
    public static readonly Color SteelRim = new(0.42f, 0.45f, 0.50f);

    /// <summary>The four screwdrivers, in player order.</summary>
    public static readonly ScrewdriverStyle[] All =
    [
        new("Classic", new Color(0.85f, 0.20f, 0.18f), new Color(0.55f, 0.10f, 0.10f), 1.0f, CrossTip: false),
        new("Brass", new Color(0.86f, 0.66f, 0.25f), new Color(0.52f, 0.36f, 0.10f), 0.9f, CrossTip: true),
        new("Ratchet", new Color(0.20f, 0.55f, 0.85f), new Color(0.10f, 0.25f, 0.50f), 0.8f, CrossTip: true),
        new("Electric", new Color(0.20f, 0.22f, 0.26f), new Color(0.95f, 0.75f, 0.10f), 0.7f, CrossTip: false),
    ];

    /// <summary>The style of player <paramref name="index"/>; the first one for an index no player has.</summary>
    public static ScrewdriverStyle For(int index) => (uint)index < (uint)All.Length ? All[index] : All[0];
}
