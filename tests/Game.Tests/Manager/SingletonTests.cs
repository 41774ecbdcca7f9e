/*
 * Checks how the singleton base finds, creates and drops its instance, using GameManager and
 * AudioManager as samples. Instance searches the scene and creates an object only if nothing is
 * found, logging an error; Exists reports only what is already recorded.
 */
using Anvil;

namespace Game.Tests.Manager;

public sealed class SingletonTests : IDisposable
{
    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void With_none_in_the_scene_Instance_logs_and_creates_one_named_after_the_type()
    {
        var manager = Zarvek.GameManager.Instance;

        Assert.Equal(["Zarvek.GameManageris nothing"], game.Lines(LogLevel.Error));
        Assert.Equal("Zarvek.GameManager", manager.SceneObject.Name);
        Assert.Same(manager, Zarvek.GameManager.Instance);
        // Still one error after the second read: the created instance is remembered.
        Assert.Single(game.Lines(LogLevel.Error));
    }

    [Fact]
    public void Exists_does_not_search()
    {
        Assert.False(AudioManager.Exists());

        var first = new SceneObject(game.Engine, "Audio").AddComponent<AudioManager>();
        Assert.True(AudioManager.Exists());

        // Reset forgets the recorded instance while the component lives on. Exists then says no,
        // but Instance finds the same component by searching, so no error is logged.
        first.Reset();
        Assert.False(AudioManager.Exists());
        Assert.Same(first, AudioManager.Instance);
        Assert.Empty(game.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_later_duplicate_removes_itself_but_not_its_object()
    {
        var first = new SceneObject(game.Engine, "First").AddComponent<AudioManager>();
        var secondObject = new SceneObject(game.Engine, "Second");
        var second = secondObject.AddComponent<AudioManager>();

        // The duplicate removes itself during this step; only the component goes, as its object
        // may carry others.
        game.Host.Step();

        Assert.False(second.IsAlive());
        Assert.True(secondObject.IsAlive());
        Assert.Same(first, AudioManager.Instance);
    }

    [Fact]
    public void A_destroyed_instance_counts_as_none()
    {
        var first = new SceneObject(game.Engine, "First").AddComponent<AudioManager>();
        first.SceneObject.Destroy();
        // Destruction takes effect with the step, and after it the dead instance must not be
        // handed out again.
        game.Host.Step();

        Assert.False(AudioManager.Exists());
        var replacement = AudioManager.Instance;

        Assert.NotSame(first, replacement);
        Assert.Contains("AudioManageris nothing", game.Lines(LogLevel.Error));
    }
}
