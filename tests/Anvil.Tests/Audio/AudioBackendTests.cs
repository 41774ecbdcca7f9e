/*
 * Checks what the audio system tells a sound device, and what it does when that device fails. A
 * DeviceLog takes the place of the real backend and writes each call down as a short text, which
 * the first test compares as one ordered list. The second test makes the device throw and checks
 * that playback bookkeeping carries on without it.
 */
using Anvil;

namespace Anvil.Tests.Audio;

public class AudioBackendTests
{
    [Fact]
    public void DeviceHearsPlaysVolumesAndTheGlobalPause()
    {
        using var a = new AudioFixture();
        a.WriteWav("Audio/Screw/Pin", 0.5f);
        var device = new DeviceLog();
        // Set before the clip is loaded, so that the load itself reaches the device and opens the
        // list.
        a.Audio.Backend = device;
        a.Audio.MasterVolume = 0.5f;
        var source = a.NewSource();
        source.Volume = 0.6f;
        source.Clip = a.Audio.LoadClip("Audio/Screw/Pin");

        source.Play();
        a.Audio.Pause = true;
        a.Audio.Pause = false;
        source.Mute = true;
        // Runs 0.6 s, past the end of the 0.5 s clip, so the audio system itself sends the final
        // stop.
        a.Host.StepSeconds(0.6f);

        // The device gets the product of both volumes, 0.5 × 0.6 = 0.30. Muting sends volume 0 and
        // does not stop the voice.
        Assert.Equal(new[] { "load Pin.wav", "play 0 0.30 once", "pause 0", "resume 0", "volume 0 0.00", "stop 0" }, device.Calls);
    }

    [Fact]
    public void DeviceThatThrowsIsSwitchedOffWithOneErrorAndPlayGoesOn()
    {
        using var a = new AudioFixture();
        a.WriteWav("Audio/Screw/Pin", 0.5f);
        a.Audio.Backend = new DeviceLog { ThrowOnPlay = true };
        var source = a.NewSource();
        source.Clip = a.Audio.LoadClip("Audio/Screw/Pin");

        source.Play();
        source.Play();
        a.Host.Step();

        // The first failure swaps in the silent backend, so the second Play does not reach the
        // broken device and logs no second error. Both plays are still recorded.
        Assert.Same(SilentAudioBackend.Instance, a.Audio.Backend);
        Assert.Single(a.Host.Log, l => l.Level == LogLevel.Error && l.Text.Contains("sound device"));
        Assert.True(source.IsPlaying);
        Assert.Equal(2, a.Audio.Recorder.Plays.Count);
    }

    /// <summary>A sound device that writes down what it is told.</summary>
    private sealed class DeviceLog : IAudioBackend
    {
        public readonly List<string> Calls = new();
        public bool ThrowOnPlay;
        private int voices;

        public bool IsAvailable => true;

        public bool TryLoadClip(string filePath, out int clip, out float lengthSeconds)
        {
            Calls.Add($"load {Path.GetFileName(filePath)}");
            clip = 7;
            // The device reports no length, yet the voice still ends after 0.5 s, so the length in
            // use is the one from the WAV header.
            lengthSeconds = 0;
            return true;
        }

        public void UnloadClip(int clip) { }

        public bool TryPlay(int clip, float volume, bool loop, out int voice)
        {
            // Thrown before a voice number is taken or a call noted, so a failed play leaves the
            // log untouched.
            if (ThrowOnPlay) throw new InvalidOperationException("device lost");
            voice = voices++;
            Calls.Add(FormattableString.Invariant($"play {voice} {volume:0.00} {(loop ? "loop" : "once")}"));
            return true;
        }

        public void Stop(int voice) => Calls.Add($"stop {voice}");

        public void Pause(int voice) => Calls.Add($"pause {voice}");

        public void Resume(int voice) => Calls.Add($"resume {voice}");

        public void SetVolume(int voice, float volume) => Calls.Add(FormattableString.Invariant($"volume {voice} {volume:0.00}"));

        public void SetLoop(int voice, bool loop) => Calls.Add($"loop {voice} {loop}");

        public void Update() { }
    }
}
