/// <summary>
/// A board for the pick-and-pin cases. Plate P (holes over 0, 1 and 2) is held still by screws 0 and 1;
/// plate Q (no hole over 5) by screws 3 and 4. Screw 2 stands alone in hole 3; hole 4 is free and
/// uncovered; screw 5 sits in locked hole 8, screw 6 in lock-all hole 9; holes 10 and 11 are ad-locked.
/// </summary>
public static class PinFixture
{
    public const int TargetUnderP = 2, LoneScrewHole = 3, FreeHole = 4, UnderQWithoutHole = 5;
    public const int LoneScrew = 2, LockedScrew = 5, LockAllScrew = 6, AdHoleA = 10, AdHoleB = 11;

    public const string Json = """
    {
      "name": "Pins",
      "holes": [
        { "pos": [-2, 0] }, { "pos": [2, 0] }, { "pos": [0, 0] }, { "pos": [0, 3.5] }, { "pos": [-2, 3.5] },
        { "pos": [0, -2.5] }, { "pos": [-2, -2.5] }, { "pos": [2, -2.5] },
        { "pos": [3, 3.5], "isLocked": true }, { "pos": [-3, -4.5], "isLockAll": true },
        { "pos": [3, -4.5], "adsLocked": true }, { "pos": [-3, 1.8], "adsLocked": true }
      ],
      "plates": [
        { "layer": 1, "shape": "box", "pos": [0, 0], "size": [5, 1.2], "color": "#E5534B", "holes": [[-2, 0], [2, 0], [0, 0]] },
        { "layer": 2, "shape": "box", "pos": [0, -2.5], "size": [5, 1.2], "color": "#4A90E2", "holes": [[-2, 0], [2, 0]] }
      ],
      "screws": [
        { "hole": 0, "through": [[0, 0]] }, { "hole": 1, "through": [[0, 1]] }, { "hole": 3, "through": [] },
        { "hole": 6, "through": [[1, 0]] }, { "hole": 7, "through": [[1, 1]] },
        { "hole": 8, "through": [] }, { "hole": 9, "through": [] }
      ],
      "solution": ["screw 2 -> hole 4"]
    }
    """;
}
