namespace Anvil;

/// <summary>One request to play a clip.</summary>
/// <param name="ClipPath">Asset path of the clip.</param>
/// <param name="SourceName">Name of the scene object of the playing source.</param>
/// <param name="Volume">Source volume times the one-shot scale, 0 when the source is muted (master volume not applied).</param>
/// <param name="OneShot">Played with <see cref="AudioSource.PlayOneShot"/>.</param>
/// <param name="Loop">Loops until stopped.</param>
/// <param name="Frame">Engine frame of the request.</param>
public readonly record struct AudioPlayRecord(string ClipPath, string SourceName, float Volume, bool OneShot, bool Loop, int Frame);

/// <summary>
/// Keeps every play request in order, so tests and the headless host can tell what was played. The
/// oldest half is dropped when <see cref="Capacity"/> is reached, so a long session stays small.
/// </summary>
public sealed class AudioRecorder
{
    /// <summary>Records kept at most.</summary>
    public const int Capacity = 10_000;

    private readonly List<AudioPlayRecord> plays = new();

    /// <summary>The requests, oldest first.</summary>
    public IReadOnlyList<AudioPlayRecord> Plays => plays;

    /// <summary>How many requests played the clip of this asset path.</summary>
    public int CountOf(string clipPath)
    {
        int n = 0;
        foreach (var p in plays)
            if (p.ClipPath == clipPath) n++;
        return n;
    }

    /// <summary>Forgets every record.</summary>
    public void Clear() => plays.Clear();

    internal void Add(in AudioPlayRecord record)
    {
        if (plays.Count >= Capacity) plays.RemoveRange(0, Capacity / 2);
        plays.Add(record);
    }
}
