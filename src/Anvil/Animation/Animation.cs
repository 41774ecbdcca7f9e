namespace Anvil;

/// <summary>
/// Plays named <see cref="AnimationClip"/>s on its object's transform, one at a time, on scaled time
/// (time scale 0 holds the pose). <see cref="Play(string)"/> starts a clip from its beginning and stops
/// every other; <see cref="Stop()"/> stops all and leaves the pose where it is.
/// </summary>
public sealed class Animation : Component
{
    private readonly List<AnimationClip> clips = new();
    private AnimationClip? playing;
    private float time;

    /// <summary>The clip played when the component starts, if any; set by name before the first frame.</summary>
    public string? PlayOnStart { get; set; }

    /// <summary>True while a clip is playing.</summary>
    public bool IsPlaying => playing is not null;

    /// <summary>The clip playing now, or null.</summary>
    public AnimationClip? Current => playing;

    /// <summary>Seconds into the current pass of the playing clip.</summary>
    public float PlayingSeconds => time;

    /// <summary>Number of clips held.</summary>
    public int ClipCount => clips.Count;

    /// <summary>Adds a clip; one of the same name is replaced.</summary>
    public void AddClip(AnimationClip clip)
    {
        int at = IndexOf(clip.Name);
        if (at >= 0)
        {
            if (ReferenceEquals(playing, clips[at])) playing = clip;
            clips[at] = clip;
        }
        else clips.Add(clip);
    }

    /// <summary>The clip of that name, or null.</summary>
    public AnimationClip? GetClip(string name)
    {
        int at = IndexOf(name);
        return at >= 0 ? clips[at] : null;
    }

    /// <summary>Plays the clip named <paramref name="name"/> from its start, stopping every other; false (with a warning) when there is none.</summary>
    public bool Play(string name)
    {
        var clip = GetClip(name);
        if (clip is null)
        {
            Log.Warning($"Animation on '{SceneObject.Name}' has no clip '{name}'; nothing plays.");
            return false;
        }
        playing = clip;
        time = 0f;
        clip.Sample(Transform, 0f);
        return true;
    }

    /// <summary>True while the clip named <paramref name="name"/> plays.</summary>
    public bool IsPlayingClip(string name) => playing is not null && playing.Name == name;

    /// <summary>Stops whatever plays; the pose stays where it is.</summary>
    public void Stop() => playing = null;

    /// <summary>Stops the clip named <paramref name="name"/> if it is the one playing.</summary>
    public void Stop(string name)
    {
        if (IsPlayingClip(name)) playing = null;
    }

    /// <inheritdoc />
    protected internal override void Start()
    {
        if (PlayOnStart is { } name && playing is null) Play(name);
    }

    /// <inheritdoc />
    protected internal override void Update()
    {
        var clip = playing;
        if (clip is null) return;
        time += Time.DeltaTime;
        if (time >= clip.Length)
        {
            if (clip.Loop) time %= clip.Length;
            else
            {
                clip.Sample(Transform, clip.Length);
                playing = null;
                return;
            }
        }
        clip.Sample(Transform, time);
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < clips.Count; i++)
            if (clips[i].Name == name) return i;
        return -1;
    }
}
