using Anvil;

public static partial class Config
{
    /// <summary>Physics-layer constants shared by the board, the input and the items.</summary>
    public static class Screw
    {
        /// <summary>Collision speed above which a plate's hit sound plays.</summary>
        public static readonly float forceImpactMinForAudio = 2.0f;

        /// <summary>Board holes: physics layer 6 alone.</summary>
        public static readonly int HoleLayerMask = 64;

        /// <summary>The plate layers "ScrewLayer1" to "ScrewLayer8".</summary>
        public static readonly int ScrewLayerMask;

        public static readonly int PlateLayer1 = 7;
        public static readonly int PlateLayer2 = 8;
        public static readonly int PlateLayer3 = 9;
        public static readonly int PlateLayer4 = 10;
        public static readonly int PlateLayer5 = 11;
        public static readonly int PlateLayer6 = 12;
        public static readonly int PlateLayer7 = 13;
        public static readonly int PlateLayer8 = 14;

        /// <summary>Layer of the screws' tap colliders (picking looks it up by its name instead).</summary>
        public static readonly int InputPlayer = 15;

        /// <summary>Switch of an ad-unlock hook on empty taps; off, an empty tap does nothing.</summary>
        public const bool EnableAdsUnlockHoleBtn = false;

        // The layers the puzzle names "ScrewLayer1" to "ScrewLayer8" in every world.
        static Screw() => ScrewLayerMask = Zarvek.PuzzleLayers.PlateLayersMask;
    }
}
