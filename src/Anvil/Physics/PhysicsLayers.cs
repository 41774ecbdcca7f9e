namespace Anvil;

/// <summary>
/// The 32 named physics layers and the collision matrix between them, shared by every physics world
/// of the process. A scene object's <see cref="SceneObject.Layer"/> picks its layer; queries take a
/// layer mask (bit n set = layer n seen). Changes to the matrix reach existing colliders at the next
/// physics step.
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

    private static readonly string[] Names = new string[Count];

    // Bit b of CollisionMasks[a] is set when layers a and b collide.
    private static readonly int[] CollisionMasks = new int[Count];

    static PhysicsLayers() => ResetToDefaults();

    /// <summary>Bumped on every matrix change, so worlds know to refilter their colliders.</summary>
    internal static int MatrixVersion { get; private set; }

    /// <summary>Index of the layer with this name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (string.Equals(Names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Name of a layer; empty for an unnamed layer or an index outside 0-31.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] : "";

    /// <summary>Names (or renames) a layer; an empty name makes it unnamed.</summary>
    public static void SetLayerName(int layer, string name)
    {
        CheckLayer(layer);
        Names[layer] = name ?? "";
    }

    /// <summary>Mask of the named layers; names that no layer has add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            CollisionMasks[a] &= ~(1 << b);
            CollisionMasks[b] &= ~(1 << a);
        }
        else
        {
            CollisionMasks[a] |= 1 << b;
            CollisionMasks[b] |= 1 << a;
        }
        MatrixVersion++;
    }

    /// <summary>True when colliders on the two layers pass through each other.</summary>
    public static bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (CollisionMasks[a] & (1 << b)) == 0;
    }

    /// <summary>Mask of the layers that collide with <paramref name="layer"/>.</summary>
    public static int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return CollisionMasks[layer];
    }

    /// <summary>Restores the built-in names and a matrix in which every layer collides with every layer.</summary>
    public static void ResetToDefaults()
    {
        Array.Fill(Names, "");
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
        Array.Fill(CollisionMasks, AllLayers);
        MatrixVersion++;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0 to 31.");
    }
}
