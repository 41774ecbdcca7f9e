/*
 * Checks clips, sources and the play recorder of the audio system, with generated files and
 * simulated time. A test writes a sound file, loads it by its path without extension, plays it
 * through a source and steps the host, then reads the source, the recorder or the log. A step is
 * 1/60 s, so the frame counts translate directly into playing times.
 */
using Anvil;

namespace Anvil.Tests.Audio;

public class AudioTests
{
    [Fact]
    public void MissingClipLogsOneErrorNamingItAndPlaysNothing()
    {
        using var a = new AudioFixture();

        var first = a.Audio.LoadClip("Audio/Screw/Nothing");
        // The second request for a missing clip gives null again but must not log again.
        var again = a.Audio.LoadClip("Audio/Screw/Nothing");
        var source = a.NewSource();
        source.Clip = first;
        source.Play();
        source.PlayOneShot(null);
        a.Host.Step();

        Assert.Null(first);
        Assert.Null(again);
        var error = Assert.Single(a.Host.Log, l => l.Level == LogLevel.Error);
        Assert.Contains("Audio/Screw/Nothing", error.Text);
        Assert.False(source.IsPlaying);
        Assert.Empty(a.Audio.Recorder.Plays);
    }

    [Fact]
    public void ClipIsLoadedOnceAndItsLengthComesFromTheWavHeader()
    {
        using var a = new AudioFixture();
        a.WriteWav("Audio/Screw/Pin", 0.25f);
        a.WriteWav("Audio/Screw/hit1", 2f, sampleRate: 22050, listChunkFirst: true);
        // Three bytes are no valid Ogg file, yet the clip loads with an unknown length and without
        // a log line. Only WAV lengths are read from the header here.
        a.WriteFile("Audio/Musics/Music.ogg", new byte[] { 1, 2, 3 });

        var pin = a.Audio.LoadClip("Audio/Screw/Pin");
        Assert.Same(pin, a.Audio.LoadClip("Audio/Screw/Pin"));
        Assert.Equal(0.25f, pin!.Length, 4);
        Assert.Equal(2f, a.Audio.LoadClip("Audio/Screw/hit1")!.Length, 4);
        var music = a.Audio.LoadClip("Audio/Musics/Music");
        Assert.EndsWith("Music.ogg", music!.FilePath);
        Assert.False(music.HasLength);
        Assert.Empty(a.Host.Log);
    }

    [Fact]
    public void UnreadableWavHeaderWarnsOnceAndCountsAsOneSecond()
    {
        using var a = new AudioFixture();
        // The RIFF and WAVE tags are right, but no format or data chunk follows, so no length can
        // be worked out.
        a.WriteFile("Audio/broken.wav", "RIFF\0\0\0\0WAVEjunk"u8.ToArray());
        var clip = a.Audio.LoadClip("Audio/broken");
        var source = a.NewSource();
        source.Clip = clip;
        source.Play();

        // With the length taken as one second, the clip still plays at 0.9 s and has ended at 1.1
        // s.
        a.Host.StepSeconds(0.9f);
        Assert.True(source.IsPlaying);
        a.Host.StepSeconds(0.2f);
        Assert.False(source.IsPlaying);
        Assert.Single(a.Host.Log, l => l.Level == LogLevel.Warning && l.Text.Contains("Audio/broken"));
    }

    [Fact]
    public void ClipPlaysForItsLengthOnRealTimeAndLoopsUntilStopped()
    {
        using var a = new AudioFixture();
        a.WriteWav("Audio/Screw/Pin", 0.5f);
        var source = a.NewSource("sfx");
        source.Clip = a.Audio.LoadClip("Audio/Screw/Pin");
        a.Engine.Time.TimeScale = 0; // paused game: sound goes on

        source.Play();
        // 29 frames are about 0.483 s, just short of the 0.5 s clip; the next frame reaches 0.5 s
        // and ends it.
        a.Host.Step(29);
        Assert.True(source.IsPlaying);
        Assert.Equal(29 / 60f, source.Time, 3);
        a.Host.Step();
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // 2.2 s covers more than four rounds of the clip, and Time must wrap to stay within its
        // length.
        a.Host.StepSeconds(2.2f);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0f, 0.5f);
        source.Stop();
        Assert.False(source.IsPlaying);
        // Counts the two calls to Play; the rounds of a loop add no records.
        Assert.Equal(2, a.Audio.Recorder.CountOf("Audio/Screw/Pin"));
    }

    [Fact]
    public void PlayOneShotIsRecordedAndLeavesTheSourceClipAlone()
    {
        using var a = new AudioFixture();
        a.WriteWav("Audio/Screw/bomb", 0.3f);
        a.WriteWav("Audio/Musics/Music", 5f);
        var source = a.NewSource("soundSource");
        source.Volume = 0.8f;
        var music = a.Audio.LoadClip("Audio/Musics/Music");
        source.Clip = music;
        // Three frames pass first, so the record below must carry frame 3.
        a.Host.Step(3);

        source.PlayOneShot(a.Audio.LoadClip("Audio/Screw/bomb"), 0.5f);

        var play = Assert.Single(a.Audio.Recorder.Plays);
        // The recorded volume is the source's times the one-shot's, 0.8 × 0.5 = 0.4.
        Assert.Equal(new AudioPlayRecord("Audio/Screw/bomb", "soundSource", 0.4f, OneShot: true, Loop: false, Frame: 3), play);
        Assert.Same(music, source.Clip);
        // The source's own clip was never started, so IsPlaying is true because of the one-shot
        // alone, and turns false once its 0.3 s are over.
        Assert.True(source.IsPlaying);
        a.Host.StepSeconds(0.35f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void GlobalPauseHoldsPlaybackWhereItIs()
    {
        using var a = new AudioFixture();
        a.WriteWav("Audio/Screw/Sawing", 1f);
        var source = a.NewSource();
        source.Clip = a.Audio.LoadClip("Audio/Screw/Sawing");
        source.Play();
        a.Host.Step(30);

        a.Audio.Pause = true;
        a.Host.StepSeconds(3f);
        // Under the global pause a source still counts as playing, unlike after its own Pause. Its
        // time stays at the 0.5 s reached in 30 frames, though 3 s go by.
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);
        var late = a.NewSource("late");
        late.Clip = source.Clip;
        late.Play(); // started while paused: held from the start
        a.Host.Step(10);
        Assert.Equal(0f, late.Time);

        a.Audio.Pause = false;
        // 0.5 s plus 29 frames is about 0.983 s. Two more frames, not one, take it clearly past 1
        // s, so rounding cannot decide the result.
        a.Host.Step(29);
        Assert.True(source.IsPlaying);
        a.Host.Step(2);
        Assert.False(source.IsPlaying);
        Assert.True(late.IsPlaying);
    }

    [Fact]
    public void SourcePauseStopAndDisableEndWhatItPlays()
    {
        using var a = new AudioFixture();
        a.WriteWav("Audio/Screw/tap", 1f);
        a.WriteWav("Audio/Screw/Pin", 1f);
        var source = a.NewSource();
        var tap = a.Audio.LoadClip("Audio/Screw/tap");
        source.Clip = tap;
        source.Play();
        source.PlayOneShot(tap);
        a.Host.Step(6);

        source.Pause();
        Assert.False(source.IsPlaying);
        // Two seconds would outlast the clip if it kept running; after UnPause it continues from 6
        // frames, 0.1 s.
        a.Host.Step(120);
        source.UnPause();
        Assert.True(source.IsPlaying);
        Assert.Equal(0.1f, source.Time, 3);

        source.Clip = a.Audio.LoadClip("Audio/Screw/Pin"); // a new clip stops the old one
        // Changing the clip ends only the voice that played the old one. The voice left is the
        // one-shot, and it lasts until the object is deactivated.
        Assert.Equal(1, a.Audio.ActiveVoiceCount);
        source.Play();
        source.SceneObject.SetActive(false);
        Assert.Equal(0, a.Audio.ActiveVoiceCount);

        source.PlayOnAwake = true;
        source.SceneObject.SetActive(true);
        Assert.True(source.IsPlaying);
        // The three are the first tap, the Pin started by hand and the Pin started by PlayOnAwake
        // on reactivation.
        Assert.Equal(3, a.Audio.Recorder.Plays.Count(p => !p.OneShot));
    }

    [Fact]
    public void MutedSourcePlaysOnSilentlyAndDisposeForgetsEverything()
    {
        using var a = new AudioFixture();
        a.WriteWav("Audio/Musics/Music", 1f);
        var source = a.NewSource("musicSource");
        source.Mute = true;
        source.Clip = a.Audio.LoadClip("Audio/Musics/Music");
        source.Loop = true;
        source.Play();

        Assert.True(source.IsPlaying);
        // A muted play is recorded like any other, with volume 0.
        Assert.Equal((0f, true), (a.Audio.Recorder.Plays[0].Volume, a.Audio.Recorder.Plays[0].Loop));

        a.Audio.Dispose();
        Assert.Empty(a.Audio.Recorder.Plays);
        Assert.Equal(0, a.Audio.ActiveVoiceCount);
        Assert.False(source.IsPlaying);
    }
}
