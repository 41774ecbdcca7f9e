namespace Anvil;

/// <summary>
/// The engine's sound: clips loaded once by asset path, the voices of every <see cref="AudioSource"/>,
/// the global <see cref="Pause"/> and <see cref="MasterVolume"/>, and a <see cref="Recorder"/> of every
/// play request. Playback time is kept here, on real time, the same with or without a device; the
/// <see cref="Backend"/> only makes it heard.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    /// <summary>Voices that can sound at once; a new one past this replaces the oldest one-shot.</summary>
    public const int MaxVoices = 64;

    private readonly Engine engine;
    private readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);
    private AudioVoice[] voices = new AudioVoice[16];
    private int voiceSlots;
    private IAudioBackend backend = SilentAudioBackend.Instance;
    private bool paused;
    private float masterVolume = 1f;

    internal AudioSystem(Engine engine) => this.engine = engine;

    /// <summary>Every play request, in order.</summary>
    public AudioRecorder Recorder { get; } = new();

    /// <summary>
    /// The device sounds go to; silent until a host sets one. Setting it moves the loaded clips over;
    /// voices already playing stay silent on the new one.
    /// </summary>
    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            value ??= SilentAudioBackend.Instance;
            if (ReferenceEquals(value, backend)) return;
            ReleaseBackend();
            backend = value;
            foreach (var clip in clips.Values)
                if (clip is not null) LoadIntoBackend(clip);
        }
    }

    /// <summary>
    /// Holds all playback: sources stop advancing and the device is paused. Sources started while it is
    /// set start held. Clearing it lets everything go on where it was.
    /// </summary>
    public bool Pause
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            for (int i = 0; i < voiceSlots; i++)
            {
                ref var v = ref voices[i];
                if (!v.Active || v.Paused || v.BackendVoice < 0) continue;
                if (value) Device(static (b, h) => b.Pause(h), v.BackendVoice);
                else Device(static (b, h) => b.Resume(h), v.BackendVoice);
            }
        }
    }

    /// <summary>0..1, applied on top of every source's volume.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
            for (int i = 0; i < voiceSlots; i++)
                if (voices[i].Active) ApplyVolume(ref voices[i]);
        }
    }

    /// <summary>Voices playing or held now (one-shots included).</summary>
    public int ActiveVoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < voiceSlots; i++)
                if (voices[i].Active) n++;
            return n;
        }
    }

    /// <summary>
    /// The clip of an asset path, loaded on first use and the same object ever after. The file is the
    /// path with ".wav", else with ".ogg", under the assets folder. A path with no file behind it logs
    /// one error naming it and gives null, which plays nothing.
    /// </summary>
    public AudioClip? LoadClip(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            engine.Log.Error("An audio clip was asked for with an empty asset path.");
            return null;
        }
        if (clips.TryGetValue(path, out var known)) return known;

        var file = FindFile(path);
        AudioClip? clip = null;
        if (file is null) engine.Log.Error($"Audio clip not found: {path} (no .wav or .ogg file under the assets folder).");
        else
        {
            float length = 0;
            if (file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) && !WavHeader.TryReadLength(file, out length))
                engine.Log.Warning($"Audio clip {path} has no readable WAV header; its length is taken as {AudioClip.AssumedLength} s.");
            clip = new AudioClip(path, file, length);
            LoadIntoBackend(clip);
        }
        clips[path] = clip;
        return clip;
    }

    /// <summary>Advances playback by the frame's real time and ends voices whose clip has run out; called by the engine after late updates.</summary>
    internal void Update()
    {
        Device(static (b, _) => b.Update(), 0);
        if (paused) return;
        double dt = engine.Time.UnscaledDeltaTime;
        int frame = engine.Time.FrameCount;
        for (int i = 0; i < voiceSlots; i++)
        {
            ref var v = ref voices[i];
            if (!v.Active || v.Paused || v.StartFrame == frame) continue;
            v.Position += dt;
            double length = v.Clip.PlaybackLength;
            if (v.Position < length) continue;
            if (v.Loop) v.Position %= length;
            else End(i);
        }
    }

    internal int StartVoice(AudioSource source, AudioClip clip, float volumeScale, bool loop, bool oneShot)
    {
        int slot = FreeSlot();
        ref var v = ref voices[slot];
        v = new AudioVoice
        {
            Active = true,
            Source = source,
            Clip = clip,
            VolumeScale = volumeScale,
            Loop = loop,
            OneShot = oneShot,
            StartFrame = engine.Time.FrameCount,
            BackendVoice = -1,
        };
        float volume = HeardVolume(v);
        Recorder.Add(new AudioPlayRecord(clip.Path, source.Name, volume, oneShot, loop, engine.Time.FrameCount));
        if (clip.LoadedInto == backend && clip.BackendHandle >= 0)
        {
            int handle = -1;
            bool played = false;
            try { played = backend.TryPlay(clip.BackendHandle, volume * masterVolume, loop, out handle); }
            catch (Exception ex) { DeviceFailed(ex); }
            if (played)
            {
                v.BackendVoice = handle;
                if (paused) Device(static (b, h) => b.Pause(h), handle);
            }
        }
        return slot;
    }

    internal void StopVoice(int slot)
    {
        if (slot >= 0 && slot < voiceSlots && voices[slot].Active) End(slot);
    }

    internal void StopSource(AudioSource source)
    {
        for (int i = 0; i < voiceSlots; i++)
            if (voices[i].Active && voices[i].Source == source) End(i);
    }

    internal void PauseSource(AudioSource source, bool paused)
    {
        for (int i = 0; i < voiceSlots; i++)
        {
            ref var v = ref voices[i];
            if (!v.Active || v.Source != source || v.Paused == paused) continue;
            v.Paused = paused;
            if (v.BackendVoice < 0 || this.paused) continue;
            if (paused) Device(static (b, h) => b.Pause(h), v.BackendVoice);
            else Device(static (b, h) => b.Resume(h), v.BackendVoice);
        }
    }

    internal bool IsSourcePlaying(AudioSource source)
    {
        for (int i = 0; i < voiceSlots; i++)
        {
            ref var v = ref voices[i];
            if (v.Active && !v.Paused && v.Source == source) return true;
        }
        return false;
    }

    internal double VoicePosition(int slot) => slot >= 0 && slot < voiceSlots && voices[slot].Active ? voices[slot].Position : 0;

    internal void SetVoiceLoop(int slot, bool loop)
    {
        if (slot < 0 || slot >= voiceSlots || !voices[slot].Active) return;
        voices[slot].Loop = loop;
        if (voices[slot].BackendVoice >= 0) Device((b, h) => b.SetLoop(h, loop), voices[slot].BackendVoice);
    }

    internal void RefreshVolumes(AudioSource source)
    {
        for (int i = 0; i < voiceSlots; i++)
            if (voices[i].Active && voices[i].Source == source) ApplyVolume(ref voices[i]);
    }

    /// <summary>Stops every voice, releases the clips from the device and forgets them.</summary>
    public void Dispose()
    {
        for (int i = 0; i < voiceSlots; i++)
            if (voices[i].Active) End(i);
        ReleaseBackend();
        backend = SilentAudioBackend.Instance;
        clips.Clear();
        Recorder.Clear();
        voiceSlots = 0;
    }

    private float HeardVolume(in AudioVoice v) =>
        v.Source.Mute ? 0f : Mathf.Clamp01(v.Source.Volume * v.VolumeScale) * (v.Loop ? musicVolume : effectsVolume);

    private float musicVolume = 1f;
    private float effectsVolume = 1f;

    /// <summary>Volume of looping sounds (music), 0 to 1, on top of each source's own; applies to what plays at once.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set { musicVolume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value); RefreshAll(); }
    }

    /// <summary>Volume of sounds played once (effects), 0 to 1, on top of each source's own; applies to what plays at once.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set { effectsVolume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value); RefreshAll(); }
    }

    private void RefreshAll()
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Active) ApplyVolume(ref voices[i]);
    }

    private void ApplyVolume(ref AudioVoice v)
    {
        if (v.BackendVoice < 0) return;
        float volume = HeardVolume(v) * masterVolume;
        int handle = v.BackendVoice;
        try { backend.SetVolume(handle, volume); }
        catch (Exception ex) { DeviceFailed(ex); }
    }

    private void End(int slot)
    {
        ref var v = ref voices[slot];
        if (v.BackendVoice >= 0) Device(static (b, h) => b.Stop(h), v.BackendVoice);
        if (v.Source.MainVoice == slot) v.Source.MainVoice = -1;
        v = default;
    }

    private int FreeSlot()
    {
        for (int i = 0; i < voiceSlots; i++)
            if (!voices[i].Active) return i;
        if (voiceSlots < MaxVoices)
        {
            if (voiceSlots == voices.Length) Array.Resize(ref voices, Math.Min(MaxVoices, voices.Length * 2));
            return voiceSlots++;
        }
        // Full: the oldest one-shot gives way, else the oldest voice.
        int oldest = 0;
        for (int i = 1; i < voiceSlots; i++)
        {
            ref var a = ref voices[i];
            ref var b = ref voices[oldest];
            if (a.OneShot != b.OneShot ? a.OneShot : a.StartFrame < b.StartFrame) oldest = i;
        }
        End(oldest);
        return oldest;
    }

    private string? FindFile(string path)
    {
        var ext = Path.GetExtension(path);
        if (ext.Equals(".wav", StringComparison.OrdinalIgnoreCase) || ext.Equals(".ogg", StringComparison.OrdinalIgnoreCase))
            return engine.Assets.Exists(path) ? engine.Assets.Resolve(path) : null;
        foreach (var e in (ReadOnlySpan<string>)[".wav", ".ogg"])
            if (engine.Assets.Resolve(path + e) is { } full && File.Exists(full)) return full;
        return null;
    }

    private void LoadIntoBackend(AudioClip clip)
    {
        clip.LoadedInto = null;
        clip.BackendHandle = -1;
        if (!backend.IsAvailable) return;
        bool loaded = false;
        int handle = -1;
        float length = 0;
        try { loaded = backend.TryLoadClip(clip.FilePath, out handle, out length); }
        catch (Exception ex) { DeviceFailed(ex); return; }
        if (!loaded)
        {
            engine.Log.Error($"Audio clip {clip.Path} could not be loaded by the sound device; it plays silently.");
            return;
        }
        clip.LoadedInto = backend;
        clip.BackendHandle = handle;
        if (!clip.HasLength && length > 0) clip.Length = length;
    }

    private void ReleaseBackend()
    {
        for (int i = 0; i < voiceSlots; i++)
        {
            ref var v = ref voices[i];
            if (v.BackendVoice < 0) continue;
            Device(static (b, h) => b.Stop(h), v.BackendVoice);
            v.BackendVoice = -1;
        }
        foreach (var clip in clips.Values)
        {
            if (clip?.LoadedInto is not { } owner) continue;
            if (ReferenceEquals(owner, backend)) Device(static (b, h) => b.UnloadClip(h), clip.BackendHandle);
            clip.LoadedInto = null;
            clip.BackendHandle = -1;
        }
    }

    /// <summary>Runs one device call; a device that throws is replaced by silence, with one error line.</summary>
    private void Device(Action<IAudioBackend, int> call, int handle)
    {
        if (!backend.IsAvailable) return;
        try { call(backend, handle); }
        catch (Exception ex) { DeviceFailed(ex); }
    }

    private void DeviceFailed(Exception ex)
    {
        engine.Log.Error($"The sound device failed and is switched off; play goes on in silence: {ex.Message}");
        var failed = backend;
        backend = SilentAudioBackend.Instance;
        for (int i = 0; i < voiceSlots; i++) voices[i].BackendVoice = -1;
        foreach (var clip in clips.Values)
            if (clip is not null && ReferenceEquals(clip.LoadedInto, failed)) { clip.LoadedInto = null; clip.BackendHandle = -1; }
    }
}
