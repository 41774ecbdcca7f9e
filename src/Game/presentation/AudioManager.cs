using Anvil;

/// <summary>
/// The puzzle mode's player of effects and music by <see cref="Audio"/> identifier. Both are switched
/// off: effect requests make no sound and music plays at volume 0. The sounds heard in a level come
/// from the game manager's own sources.
/// </summary>
public class AudioManager : SingletonBehaviour<AudioManager>
{
    /// <summary>Asset paths of the clips, in identifier order; <see cref="Audio.Button2"/> has none.</summary>
    public static readonly (Audio Id, string Path)[] ClipPaths =
    [
        (Audio.Music, "Audio/Musics/Music"),
        (Audio.PopupShow, "Audio/Screw/PopupShow"),
        (Audio.Button, "Audio/Screw/Button"),
        (Audio.Bomb, "Audio/Screw/bomb"),
        (Audio.Hit1, "Audio/Screw/hit1"),
        (Audio.Hit2, "Audio/Screw/hit2"),
        (Audio.Hit3, "Audio/Screw/hit3"),
        (Audio.OnWin, "Audio/Screw/OnWin"),
        (Audio.Pin, "Audio/Screw/Pin"),
        (Audio.Unpin, "Audio/Screw/UnPin"),
        (Audio.Unlock, "Audio/Screw/Unlock"),
        (Audio.Sawing, "Audio/Screw/Sawing"),
        (Audio.GetReward, "Audio/Screw/GetReward"),
        (Audio.GetItem, "Audio/Screw/GetItem"),
        (Audio.Progress, "Audio/Screw/Progress"),
        (Audio.CollectCoin, "Audio/Screw/04_Collect"),
        (Audio.Tap, "Audio/Screw/tap"),
        (Audio.AddCoin, "Audio/Screw/AddCoin"),
        (Audio.UpdateCoin, "Audio/Screw/UpdateCoin"),
    ];

    public static readonly List<Audio> hitAudios = new() { Audio.Hit1, Audio.Hit2, Audio.Hit3 };

    private static readonly PerEngine<Random> random = new(static () => new Random());

    public AudioSource? musicSource;
    public AudioSource? soundSource;
    public readonly Dictionary<Audio, AudioClip?> dicAudio = new();

    private static bool MusicEnable => false;

    private static bool SoundEnable => false;

    protected override void Awake()
    {
        AddClip();
        base.Awake();
        // Only a key can give it work.
        WakesOnKeys = true;
        Idle = true;
    }

    // Every clip is loaded here, once; a missing one is kept as an empty entry.
    private void AddClip()
    {
        foreach (var (id, path) in ClipPaths) dicAudio[id] = Engine.Audio.LoadClip(path);
    }

    public void PlaySound(Audio audio)
    {
        if (!SoundEnable) return;
    }

    public void PlaySound(Audio audio, float vol)
    {
        if (!SoundEnable) return;
    }

    public void PlaySound(Audio audio, bool loop)
    {
        if (!SoundEnable) return;
    }

    /// <summary>Plays music at volume 0; a repeated request with the same clip and loop flag changes nothing.</summary>
    public void PlayMusic(Audio audio, bool loop)
    {
        var source = musicSource;
        if (source is null) return;
        source.Volume = MusicEnable ? 1f : 0f;
        dicAudio.TryGetValue(audio, out var clip);
        if (source.Clip == clip && source.Loop == loop) return;
        source.Clip = clip;
        source.Loop = loop;
        source.Play();
    }

    public void EnableMusic()
    {
        if (musicSource is not null) musicSource.Volume = 0f;
    }

    public static Audio RandomHitPlateAudio() => hitAudios[random.Value.Next(hitAudios.Count)];

    public void StopSound() => soundSource?.Stop();

    public void PauseAudio() => Engine.Audio.Pause = true;

    public void ResumeAudio() => Engine.Audio.Pause = false;

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.Space)) PlayMusic(Audio.Music, true);
        Idle = true;
    }
}
