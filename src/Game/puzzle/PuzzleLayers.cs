using Anvil;

namespace Zarvek;

/// <summary>
/// The physics layers that level templates and the puzzle's queries share, and which of them collide:
/// plates only with plates of their own depth layer; holes and tap colliders with nothing.
/// </summary>
public static class PuzzleLayers
{
    public const int Hole = 6;
    public const int InputPlayer = 15;

    /// <summary>Number of "ScrewLayer1" (first plate depth layer, drawn lowest).</summary>
    public const int FirstPlateLayer = 16;

    public const int PlateLayerCount = 8;

    /// <summary>Physics layer of plate depth layer 1 to 8.</summary>
    public static int PlateLayer(int depth) => FirstPlateLayer + depth - 1;

    /// <summary>Mask of every plate depth layer.</summary>
    public const int PlateLayersMask = ((1 << PlateLayerCount) - 1) << FirstPlateLayer;

    /// <summary>Names the layers and sets the collision matrix of one world's table; safe to call again.</summary>
    public static void Name(LayerTable layers)
    {
        layers.SetLayerName(Hole, "Hole");
        layers.SetLayerName(InputPlayer, "InputPlayer");
        for (int d = 1; d <= PlateLayerCount; d++) layers.SetLayerName(PlateLayer(d), "ScrewLayer" + d);

        for (int other = 0; other < PhysicsLayers.Count; other++)
        {
            layers.IgnoreLayerCollision(Hole, other);
            layers.IgnoreLayerCollision(InputPlayer, other);
        }
        for (int a = 1; a <= PlateLayerCount; a++)
            for (int b = 1; b <= PlateLayerCount; b++)
                layers.IgnoreLayerCollision(PlateLayer(a), PlateLayer(b), ignore: a != b);
    }
}
