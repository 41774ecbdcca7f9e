namespace Anvil;

/// <summary>
/// The 32 named physics layers and the collision matrix between them, of one physics world
/// (<see cref="PhysicsWorld.Layers"/>). A scene object's <see cref="SceneObject.Layer"/> picks its layer;
/// queries take a layer mask (bit n set = layer n seen). Changes to the matrix reach existing colliders
/// at the next physics step or query.
/// </summary>
public sealed class LayerTable
{
    private readonly string[] names = new string[PhysicsLayers.Count];

    // Bit b of collisionMasks[a] is set when layers a and b collide.
    private readonly int[] collisionMasks = new int[PhysicsLayers.Count];

    // Each name to its lowest layer, built on the first lookup after a change of names: code looks its
    // layers up by name on every tap, and a walk of 32 string compares costs more than the tap's query.
    private Dictionary<string, int>? layersByName;

    /// <summary>A table with the built-in names and every layer colliding with every layer.</summary>
    public LayerTable() => ResetToDefaults();

    /// <summary>Bumped on every matrix change, so the world knows to refilter its colliders.</summary>
    internal int Version { get; private set; }

    /// <summary>Index of the layer with this name, or -1 when no layer has it.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return (layersByName ??= IndexNames()).TryGetValue(name, out int layer) ? layer : -1;
    }

    private Dictionary<string, int> IndexNames()
    {
        var index = new Dictionary<string, int>(PhysicsLayers.Count, StringComparer.Ordinal);
        for (int i = 0; i < names.Length; i++)
            if (names[i].Length > 0) index.TryAdd(names[i], i);
        return index;
    }

    /// <summary>Name of a layer; empty for an unnamed layer or an index outside 0-31.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < PhysicsLayers.Count ? names[layer] : "";

    /// <summary>Names (or renames) a layer; an empty name makes it unnamed.</summary>
    public void SetLayerName(int layer, string name)
    {
        CheckLayer(layer);
        names[layer] = name ?? "";
        layersByName = null;
    }

    /// <summary>Mask of the named layers; names that no layer has add nothing.</summary>
    public int GetMask(params string[] layerNames)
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
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            collisionMasks[a] &= ~(1 << b);
            collisionMasks[b] &= ~(1 << a);
        }
        else
        {
            collisionMasks[a] |= 1 << b;
            collisionMasks[b] |= 1 << a;
        }
        Version++;
    }

    /// <summary>True when colliders on the two layers pass through each other.</summary>
    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (collisionMasks[a] & (1 << b)) == 0;
    }

    /// <summary>Mask of the layers that collide with <paramref name="layer"/>.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return collisionMasks[layer];
    }

    /// <summary>Restores the built-in names and a matrix in which every layer collides with every layer.</summary>
    public void ResetToDefaults()
    {
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        layersByName = null;
        Array.Fill(collisionMasks, PhysicsLayers.AllLayers);
        Version++;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= PhysicsLayers.Count) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0 to 31.");
    }
}
