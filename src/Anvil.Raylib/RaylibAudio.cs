/*
 * Plays clips by number: TryLoadClip hands out an index into the clip list, and TryPlay turns that
 * index into a voice number which the other calls take. Voice slots are reused through a stack of
 * freed numbers, so a number means nothing once its voice is stopped. Update must run regularly,
 * since it is what restarts loops. Calls with a number out of range or no longer active do nothing
 * or return false.
 */
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Anvil.Raylib;

/// <summary>
/// The engine's sounds through Raylib's audio device: a clip is a loaded sound, each voice an alias
/// of it (so one clip can play many times at once); loops start again when their sound ends.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly List<Sound> clips = new();
    private readonly List<Voice> voices = new();
    private readonly Stack<int> freeVoices = new();
    private bool open;

    /// <summary>
    /// A value type: reading one from the list gives a copy, so a change lasts only once the copy
    /// is stored back.
    /// </summary>
    private struct Voice
    {
        public Sound Sound;
        public bool Active, Loop, Paused;
    }

    private RaylibAudio() => open = true;

    /// <summary>Opens the device; null (after one warning) when there is none, or when muted.</summary>
    public static RaylibAudio? Open(Logger log, bool mute)
    {
        if (mute) return null;
        Rl.InitAudioDevice();
        if (!Rl.IsAudioDeviceReady())
        {
            log.Warning("No audio device: the game runs without sound.");
            return null;
        }
        return new RaylibAudio();
    }

    public bool IsAvailable => open;

    public bool TryLoadClip(string filePath, out int clip, out float lengthSeconds)
    {
        clip = -1;
        lengthSeconds = 0;
        if (!open) return false;
        var sound = Rl.LoadSound(filePath);
        // Zero frames marks a failed load here and an unloaded slot elsewhere, so such a sound
        // never gets a number.
        if (sound.FrameCount == 0) return false;
        // The cast keeps the fraction: 66150 frames at 44100 Hz give 1.5 s, not 1.
        lengthSeconds = sound.Stream.SampleRate > 0 ? sound.FrameCount / (float)sound.Stream.SampleRate : 0;
        clips.Add(sound);
        clip = clips.Count - 1;
        return true;
    }

    public void UnloadClip(int clip)
    {
        if (!open || clip < 0 || clip >= clips.Count || clips[clip].FrameCount == 0) return;
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Active && SameBuffer(voices[i].Sound, clips[clip])) Stop(i);
        Rl.UnloadSound(clips[clip]);
        // The slot is blanked rather than removed, because removal would shift the numbers of
        // later clips.
        clips[clip] = default;
    }

    private static unsafe bool SameBuffer(Sound a, Sound b) => a.Stream.Buffer == b.Stream.Buffer;

    public bool TryPlay(int clip, float volume, bool loop, out int voice)
    {
        voice = -1;
        if (!open || clip < 0 || clip >= clips.Count || clips[clip].FrameCount == 0) return false;
        var alias = Rl.LoadSoundAlias(clips[clip]);
        Rl.SetSoundVolume(alias, Mathf.Clamp01(volume));
        Rl.PlaySound(alias);
        // With three slots and none free the new voice is 3 and is appended; if 1 was freed, it is
        // overwritten instead.
        voice = freeVoices.Count > 0 ? freeVoices.Pop() : voices.Count;
        var v = new Voice { Sound = alias, Active = true, Loop = loop };
        if (voice == voices.Count) voices.Add(v);
        else voices[voice] = v;
        return true;
    }

    public void Stop(int voice)
    {
        if (!IsActive(voice)) return;
        var v = voices[voice];
        Rl.StopSound(v.Sound);
        Rl.UnloadSoundAlias(v.Sound);
        voices[voice] = default;
        freeVoices.Push(voice);
    }

    public void Pause(int voice) => Change(voice, paused: true);

    public void Resume(int voice) => Change(voice, paused: false);

    private void Change(int voice, bool paused)
    {
        if (!IsActive(voice)) return;
        var v = voices[voice];
        if (v.Paused == paused) return;
        v.Paused = paused;
        voices[voice] = v;
        if (paused) Rl.PauseSound(v.Sound);
        else Rl.ResumeSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (IsActive(voice)) Rl.SetSoundVolume(voices[voice].Sound, Mathf.Clamp01(volume));
    }

    public void SetLoop(int voice, bool loop)
    {
        if (!IsActive(voice)) return;
        var v = voices[voice];
        v.Loop = loop;
        voices[voice] = v;
    }

    public void Update()
    {
        if (!open) return;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            // A paused sound also reports as not playing, so without the Paused test a paused loop
            // would start again. A voice that does not loop keeps its slot until Stop.
            if (v.Active && v.Loop && !v.Paused && !Rl.IsSoundPlaying(v.Sound)) Rl.PlaySound(v.Sound);
        }
    }

    private bool IsActive(int voice) => open && voice >= 0 && voice < voices.Count && voices[voice].Active;

    public void Dispose()
    {
        if (!open) return;
        // Aliases share their clip's samples, so they go before the clips, and while open is still
        // true, since Stop ignores every voice once it is false.
        for (int i = 0; i < voices.Count; i++) Stop(i);
        foreach (var c in clips) if (c.FrameCount != 0) Rl.UnloadSound(c);
        clips.Clear();
        open = false;
        Rl.CloseAudioDevice();
    }
}
