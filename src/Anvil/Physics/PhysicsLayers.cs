namespace Anvil;

/// <summary>
/// Layer constants, and the layer table of the current engine's world (<see cref="Engine.Current"/>)
/// for code that has no engine at hand. Each world has its own <see cref="LayerTable"/>: code with a
/// component or an engine should use <see cref="PhysicsWorld.Layers"/> directly.
/// </summary>
public static class PhysicsLayers
{
    /// <summary>Number of layers.</summary>
    public const int Count = 32;

    /// <summary>Mask of every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Layer that default queries skip.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Mask that queries use when none is given: every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private static LayerTable Table =>
        (Engine.Current ?? throw new InvalidOperationException("No engine is running.")).Physics.Layers;

    /// <inheritdoc cref="LayerTable.NameToLayer"/>
    public static int NameToLayer(string name) => Table.NameToLayer(name);

    /// <inheritdoc cref="LayerTable.LayerToName"/>
    public static string LayerToName(int layer) => Table.LayerToName(layer);

    /// <inheritdoc cref="LayerTable.SetLayerName"/>
    public static void SetLayerName(int layer, string name) => Table.SetLayerName(layer, name);

    /// <inheritdoc cref="LayerTable.GetMask"/>
    public static int GetMask(params string[] layerNames) => Table.GetMask(layerNames);

    /// <inheritdoc cref="LayerTable.IgnoreLayerCollision"/>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => Table.IgnoreLayerCollision(a, b, ignore);

    /// <inheritdoc cref="LayerTable.GetIgnoreLayerCollision"/>
    public static bool GetIgnoreLayerCollision(int a, int b) => Table.GetIgnoreLayerCollision(a, b);

    /// <inheritdoc cref="LayerTable.GetLayerCollisionMask"/>
    public static int GetLayerCollisionMask(int layer) => Table.GetLayerCollisionMask(layer);

    /// <inheritdoc cref="LayerTable.ResetToDefaults"/>
    public static void ResetToDefaults() => Table.ResetToDefaults();
}
