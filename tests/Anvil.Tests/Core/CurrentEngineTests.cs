/*
 * Checks which engine new objects and Engine.Current belong to when several engines exist. The
 * newest engine on a thread is current, disposing it gives the place back to the one before, and
 * an engine running a frame is current for that frame.
 */
using Anvil;

namespace Anvil.Tests.Core;

public class CurrentEngineTests
{
    private sealed class Spawner : Component
    {
        public SceneObject? Spawned;
        /// <summary>
        /// The null check makes it spawn a single object, in the first frame it runs.
        /// </summary>
        protected internal override void Update() => Spawned ??= new SceneObject("spawned");
    }

    [Fact]
    public void Disposing_a_second_engine_leaves_the_first_current_and_running()
    {
        using var first = TestScene.Start("First");
        var second = TestScene.Start("Second");
        Assert.Same(second.Engine, Engine.Current);

        second.Dispose();
        // Disposing twice must be harmless and must not remove the first engine from its place as
        // well.
        second.Dispose();

        Assert.Same(first.Engine, Engine.Current);
        var obj = new SceneObject("after");
        Assert.Same(first.Engine.Scenes.Active, obj.Scene);
        first.Step();
        Assert.Same(obj, first.Engine.Find("after"));
    }

    [Fact]
    public void Objects_made_in_a_frame_join_the_engine_running_it_not_the_newest()
    {
        using var first = TestScene.Start("First");
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        using var second = TestScene.Start("Second");

        // Second is the newer engine here, so the spawned object can land in First only if
        // stepping makes First current for the frame.
        first.Step();

        Assert.Same(first.Engine, spawner.Spawned!.Engine);
        Assert.Same(first.Engine.Scenes.Active, spawner.Spawned.Scene);
        Assert.Same(second.Engine, Engine.Current);
    }

    [Fact]
    public void A_thread_sees_its_own_newest_engine_not_one_made_on_another_thread_later()
    {
        using var here = TestScene.Start();
        using var ready = new ManualResetEventSlim();
        using var done = new ManualResetEventSlim();
        Engine? seenThere = null, madeThere = null;
        var thread = new Thread(() =>
        {
            using var there = TestScene.Start();
            madeThere = there.Engine;
            ready.Set();
            // Keeps the other engine alive while the first thread looks at its own current engine,
            // so both exist at the moment of the check.
            done.Wait();
            seenThere = Engine.Current;
        });
        thread.Start();
        ready.Wait();
        Assert.Same(here.Engine, Engine.Current);
        done.Set();
        // After Join both variables hold their final values and can be read without a lock.
        thread.Join();
        Assert.NotNull(madeThere);
        Assert.Same(madeThere, seenThere);
    }
}
