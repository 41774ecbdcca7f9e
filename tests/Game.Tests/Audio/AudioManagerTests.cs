/*
 * Checks the audio manager against the engine's play recorder, which notes each started clip with
 * its volume and loop flag. The constructor builds a manager with one music and one sound source
 * as child objects, and the cases then call it directly or through a key press. Because the
 * recorder also notes silent plays, music at volume 0 can still be counted.
 */
using Anvil;

namespace Game.Tests.Audio;

public sealed class AudioManagerTests : IDisposable
{
    private readonly GameTestHost game = new();
    private readonly AudioManager audio;

    public AudioManagerTests()
    {
        var obj = new SceneObject(game.Engine, "AudioManager");
        audio = obj.AddComponent<AudioManager>();
        audio.musicSource = new SceneObject(game.Engine, "Music", obj.Transform).AddComponent<AudioSource>();
        audio.soundSource = new SceneObject(game.Engine, "Sound", obj.Transform).AddComponent<AudioSource>();
    }

    public void Dispose() => game.Dispose();

    private IReadOnlyList<AudioPlayRecord> Plays => game.Engine.Audio.Recorder.Plays;

    [Fact]
    public void Every_identifier_but_Button2_has_its_clip_from_the_assets()
    {
        Assert.Equal(19, audio.dicAudio.Count);
        Assert.False(audio.dicAudio.ContainsKey(global::Audio.Button2));
        // Walks the manager's own path table, so a new entry is checked without a change here.
        foreach (var (id, path) in AudioManager.ClipPaths)
        {
            Assert.Equal(path, audio.dicAudio[id]!.Path);
            // Exact case: the asset paths are case-sensitive.
            Assert.Contains(Path.GetFileName(path) + ".wav", Directory.GetFiles(Path.Combine(game.Engine.Assets.Folder, Path.GetDirectoryName(path)!)).Select(Path.GetFileName));
        }
        Assert.Empty(game.Lines(LogLevel.Error));
    }

    [Fact]
    public void Effects_are_switched_off()
    {
        foreach (var id in Enum.GetValues<global::Audio>())
        {
            audio.PlaySound(id);
            audio.PlaySound(id, 1f);
            audio.PlaySound(id, true);
        }
        // A frame runs so that a sound started on the next update would show up too.
        game.Host.Step();

        Assert.Empty(Plays);
        Assert.Null(audio.soundSource!.Clip);
        Assert.Null(audio.musicSource!.Clip);
    }

    [Fact]
    public void Music_starts_once_at_volume_0_and_restarts_when_the_loop_flag_changes()
    {
        audio.PlayMusic(global::Audio.Music, true);
        audio.PlayMusic(global::Audio.Music, true);
        // The second identical request must leave the running music alone; only the changed flag
        // below adds a play.
        Assert.Single(Plays);
        Assert.Equal((0f, true), (Plays[0].Volume, Plays[0].Loop));

        audio.PlayMusic(global::Audio.Music, false);
        Assert.Equal(2, Plays.Count);
        Assert.False(audio.musicSource!.Loop);
    }

    [Fact]
    public void The_space_key_starts_the_music()
    {
        game.Host.PressKey(Key.Space);
        // The key is handled while frames run, so the press alone starts nothing.
        game.Host.Step(2);

        Assert.Equal("Audio/Musics/Music", Assert.Single(Plays).ClipPath);
    }

    [Fact]
    public void Music_for_the_identifier_without_a_clip_plays_nothing_audible()
    {
        // Button2 has no entry in dicAudio, so the source must end up with no clip and the lookup
        // must not log an error.
        audio.PlayMusic(global::Audio.Button2, true);

        Assert.Null(audio.musicSource!.Clip);
        Assert.Empty(game.Lines(LogLevel.Error));
    }

    [Fact]
    public void Random_hit_sounds_are_the_three_hits_about_equally()
    {
        var counts = new Dictionary<global::Audio, int>();
        for (int i = 0; i < 3000; i++)
        {
            var hit = AudioManager.RandomHitPlateAudio();
            counts[hit] = counts.GetValueOrDefault(hit) + 1;
        }

        Assert.Equal([global::Audio.Hit1, global::Audio.Hit2, global::Audio.Hit3], counts.Keys.Order());
        // Each hit is expected 1000 times in 3000 draws with a standard deviation of about 26, so
        // a band of 150 either way practically never fails by chance.
        Assert.All(counts.Values, n => Assert.InRange(n, 850, 1150));
    }

    [Fact]
    public void Pause_and_resume_hold_all_audio()
    {
        audio.PauseAudio();
        Assert.True(game.Engine.Audio.Pause);

        audio.ResumeAudio();
        Assert.False(game.Engine.Audio.Pause);
    }

    [Fact]
    public void A_manager_without_sources_ignores_music_requests()
    {
        // Both sources are cleared, so each call below would throw if it used a source without
        // checking it.
        audio.musicSource = null;
        audio.soundSource = null;

        audio.PlayMusic(global::Audio.Music, true);
        audio.EnableMusic();
        audio.StopSound();

        Assert.Empty(Plays);
    }
}
