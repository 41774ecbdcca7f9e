// The stored form of the items' object templates under assets/Items/.
using System.Text.Json.Serialization;

/// <summary>A bomb dropped onto the board (assets/Items/DroppedBomb.json).</summary>
public sealed class DroppedBombRecord
{
    /// <summary>Local position under the drop point.</summary>
    public float[] pos { get; set; } = [0f, 0f];

    /// <summary>Radius of the bomb's body and of its contact trigger, in world units.</summary>
    public float radius { get; set; } = 0.3f;

    /// <summary>Blast radius in world units.</summary>
    public float blastRadius { get; set; } = 1f;

    public float gravityScale { get; set; } = 1f;
}

/// <summary>A pooled blast effect (assets/Items/BlastEffect.json).</summary>
public sealed class BlastEffectRecord
{
    public int particles { get; set; } = 32;

    public float lifetime { get; set; } = 0.7f;

    /// <summary>Start radius of a particle in world units.</summary>
    public float size { get; set; } = 0.16f;

    /// <summary>Slowest and fastest particle speed, world units per second.</summary>
    public float[] speed { get; set; } = [1.5f, 5f];

    public float gravity { get; set; } = 4f;

    public string startColor { get; set; } = "#FFD24A";

    public string endColor { get; set; } = "#E5534B00";
}

[JsonSourceGenerationOptions(AllowTrailingCommas = true, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip)]
[JsonSerializable(typeof(DroppedBombRecord))]
[JsonSerializable(typeof(BlastEffectRecord))]
internal sealed partial class ItemTemplateJson : JsonSerializerContext
{
}
