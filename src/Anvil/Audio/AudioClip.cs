namespace Anvil;

/// <summary>
/// A sound loaded once by asset path (see <see cref="AudioSystem.LoadClip"/>). The same path always
/// gives the same clip object.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Seconds a clip of unknown length counts as playing.</summary>
    public const float AssumedLength = 1f;

    internal AudioClip(string path, string filePath, float length)
    {
        Path = path;
        FilePath = filePath;
        Length = length;
    }

    /// <summary>The asset path it was loaded by, e.g. "Audio/Screw/Pin".</summary>
    public string Path { get; }

    /// <summary>The file behind it.</summary>
    public string FilePath { get; }

    /// <summary>Length in seconds, or 0 when unknown.</summary>
    public float Length { get; internal set; }

    /// <summary>True when the file told its length.</summary>
    public bool HasLength => Length > 0;

    /// <summary>How long the engine counts it as playing: its length, or <see cref="AssumedLength"/>.</summary>
    internal float PlaybackLength => HasLength ? Length : AssumedLength;

    /// <summary>The backend that holds this clip's data, and its handle there; null when not loaded into one.</summary>
    internal IAudioBackend? LoadedInto;

    internal int BackendHandle = -1;

    public override string ToString() => Path;
}
