namespace Anvil;

/// <summary>
/// The sound device a host plugs into <see cref="AudioSystem.Backend"/>. The engine keeps the playing
/// state itself (which voice plays, for how long, paused or not) and tells the backend what to do; a
/// backend only makes it audible. A backend that cannot do something answers false or does nothing:
/// no device means silence, never a crash.
/// </summary>
public interface IAudioBackend
{
    /// <summary>True when a device is open and sounds can be heard.</summary>
    bool IsAvailable { get; }

    /// <summary>Loads a clip from a full file path.</summary>
    /// <param name="filePath">A .wav or .ogg file.</param>
    /// <param name="clip">Handle of the loaded data.</param>
    /// <param name="lengthSeconds">Length of the sound, or 0 when the backend does not know it.</param>
    bool TryLoadClip(string filePath, out int clip, out float lengthSeconds);

    void UnloadClip(int clip);

    /// <summary>Starts a new voice of a loaded clip from its beginning.</summary>
    /// <param name="clip">Handle from <see cref="TryLoadClip"/>.</param>
    /// <param name="volume">0..1, master volume already applied.</param>
    /// <param name="loop">Start over at the end until stopped.</param>
    /// <param name="voice">Handle of the new voice, for the calls below.</param>
    bool TryPlay(int clip, float volume, bool loop, out int voice);

    /// <summary>Stops a voice for good; its handle may be reused afterwards.</summary>
    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    /// <summary>Volume 0..1, master volume already applied.</summary>
    void SetVolume(int voice, float volume);

    void SetLoop(int voice, bool loop);

    /// <summary>Called once a frame (streams refill here).</summary>
    void Update();
}

/// <summary>The backend of a host without sound: nothing is heard, everything else works.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>The one instance; it holds no state.</summary>
    public static readonly SilentAudioBackend Instance = new();

    public bool IsAvailable => false;

    public bool TryLoadClip(string filePath, out int clip, out float lengthSeconds)
    {
        clip = -1;
        lengthSeconds = 0;
        return false;
    }

    public void UnloadClip(int clip) { }

    public bool TryPlay(int clip, float volume, bool loop, out int voice)
    {
        voice = -1;
        return false;
    }

    public void Stop(int voice) { }

    public void Pause(int voice) { }

    public void Resume(int voice) { }

    public void SetVolume(int voice, float volume) { }

    public void SetLoop(int voice, bool loop) { }

    public void Update() { }
}
