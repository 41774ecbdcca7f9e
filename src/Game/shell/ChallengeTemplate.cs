// The objective part of a challenge template (assets/Challenges/Level n.json): the board beside it is
// the puzzle's own format, built by the puzzle's loader; this part says what to do with it.
using System.Text.Json;
using System.Text.Json.Serialization;
using Anvil;

/// <summary>A challenge's objectives, time, rewards and spawn points, as its template's "challenge" member holds them.</summary>
public sealed class ChallengeTemplate
{
    public string title { get; set; } = "";

    public int minutes { get; set; }

    public int seconds { get; set; }

    /// <summary>Where the player's screwdriver stands at the start, in board units.</summary>
    public float[] player { get; set; } = [0f, -4.6f];

    /// <summary>The tutorial's panels run in this challenge, and its finished task is one of the objectives.</summary>
    public bool tutorial { get; set; }

    public List<ChallengeObjective> objectives { get; set; } = new();

    /// <summary>Pieces of the board placed at their spawn points at the start.</summary>
    public List<ChallengeItem> items { get; set; } = new();

    public List<ChallengeReward>? rewards { get; set; }

    /// <summary>The template's challenge part, or null (with the reason) when there is none or it does not fit the format.</summary>
    public static ChallengeTemplate? Read(JsonElement root, out string error)
    {
        error = "";
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("challenge", out var part))
        {
            error = "it has no \"challenge\" member";
            return null;
        }
        try
        {
            return part.Deserialize(ChallengeJson.Default.ChallengeTemplate) ?? throw new JsonException("The challenge member is empty.");
        }
        catch (JsonException ex)
        {
            error = "its \"challenge\" member does not fit the format: " + ex.Message;
            return null;
        }
    }

    /// <summary>The challenge part of the template at <paramref name="assetPath"/>, or null with one error line.</summary>
    public static ChallengeTemplate? Load(Engine engine, string assetPath)
    {
        if (engine.Templates.Load(assetPath) is not { } root) return null;
        var challenge = Read(root, out var error);
        if (challenge is null) engine.Log.Error("Challenge '" + AssetStore.Printable(assetPath) + "': " + error + ".");
        return challenge;
    }
}

/// <summary>One objective: its instruction and what must fall for it to be done.</summary>
public sealed class ChallengeObjective
{
    public string instruction { get; set; } = "";

    /// <summary>What its plates are called in a loss reason, e.g. "blue plate".</summary>
    public string target { get; set; } = "";

    /// <summary>Indices of the template's plates that must fall; a plate listed here that falls before its turn loses the level.</summary>
    public List<int> plates { get; set; } = new();

    /// <summary>Done when every plate of the board has fallen.</summary>
    public bool clear { get; set; }

    /// <summary>Done when the tutorial reports its task.</summary>
    public bool tutorial { get; set; }
}

public sealed class ChallengeItem
{
    /// <summary>Index of the template's key to place.</summary>
    public int key { get; set; } = -1;

    /// <summary>Spawn point in board units.</summary>
    public float[] pos { get; set; } = [0f, 0f];
}

/// <summary>A time bracket: coins for a win with between min and max percent of the time left (inclusive).</summary>
public sealed class ChallengeReward
{
    public int min { get; set; }

    public int max { get; set; } = 100;

    public int coins { get; set; }
}

[JsonSourceGenerationOptions(AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip, WriteIndented = true)]
[JsonSerializable(typeof(ChallengeTemplate))]
internal sealed partial class ChallengeJson : JsonSerializerContext
{
}
