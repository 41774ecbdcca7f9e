namespace Anvil;

/// <summary>
/// Plays clips on a scene object. <see cref="Play"/> plays <see cref="Clip"/> from the start (again, if
/// it was playing); <see cref="PlayOneShot"/> lays another clip over it without touching
/// <see cref="Clip"/>. Playback follows real time, so it goes on at time scale 0, and holds while
/// <see cref="AudioSystem.Pause"/> is set. Disabling the source stops it. A null clip plays nothing.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    private float volume = 1f;
    private bool loop;
    private bool mute;
    internal int MainVoice = -1;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the current one.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value) return;
            if (MainVoice >= 0) Engine.Audio.StopVoice(MainVoice);
            clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
            Engine.Audio.RefreshVolumes(this);
        }
    }

    /// <summary>Whether <see cref="Clip"/> starts over when it ends; changes apply to the playing clip too.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (MainVoice >= 0) Engine.Audio.SetVoiceLoop(MainVoice, value);
        }
    }

    /// <summary>Playing on, but silent.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            Engine.Audio.RefreshVolumes(this);
        }
    }

    /// <summary>Play <see cref="Clip"/> whenever the source becomes active and enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while <see cref="Clip"/> or a one-shot plays and the source is not paused.</summary>
    public bool IsPlaying => Engine.Audio.IsSourcePlaying(this);

    /// <summary>Seconds into <see cref="Clip"/>; 0 when it is not playing.</summary>
    public new float Time => MainVoice >= 0 ? (float)Engine.Audio.VoicePosition(MainVoice) : 0f;

    /// <summary>Plays <see cref="Clip"/> from its start.</summary>
    public void Play()
    {
        if (MainVoice >= 0) Engine.Audio.StopVoice(MainVoice);
        if (clip is null || !CanPlay()) return;
        MainVoice = Engine.Audio.StartVoice(this, clip, 1f, loop, oneShot: false);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever plays, at <paramref name="volumeScale"/> times <see cref="Volume"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !CanPlay()) return;
        Engine.Audio.StartVoice(this, oneShot, float.IsNaN(volumeScale) ? 0f : MathF.Max(0f, volumeScale), loop: false, oneShot: true);
    }

    /// <summary>Stops <see cref="Clip"/> and every one-shot of this source.</summary>
    public void Stop() => Engine.Audio.StopSource(this);

    /// <summary>Holds everything this source plays where it is.</summary>
    public void Pause() => Engine.Audio.PauseSource(this, paused: true);

    /// <summary>Goes on from where <see cref="Pause"/> held it.</summary>
    public void UnPause() => Engine.Audio.PauseSource(this, paused: false);

    private bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        if (!IsDestroyed) Log.Warning($"An audio source that is not active and enabled cannot play: '{Name}'.");
        return false;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();
}
