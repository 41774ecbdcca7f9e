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

    /// <summary>Names the layers and sets the collision matrix; safe to call again.</summary>
    public static void Name()
    {
        PhysicsLayers.SetLayerName(Hole, "Hole");
        PhysicsLayers.SetLayerName(InputPlayer, "InputPlayer");
        for (int d = 1; d <= PlateLayerCount; d++) PhysicsLayers.SetLayerName(PlateLayer(d), "ScrewLayer" + d);

        for (int other = 0; other < PhysicsLayers.Count; other++)
        {
            PhysicsLayers.IgnoreLayerCollision(Hole, other);
            PhysicsLayers.IgnoreLayerCollision(InputPlayer, other);
        }
        for (int a = 1; a <= PlateLayerCount; a++)
            for (int b = 1; b <= PlateLayerCount; b++)
                PhysicsLayers.IgnoreLayerCollision(PlateLayer(a), PlateLayer(b), ignore: a != b);
    }
}
