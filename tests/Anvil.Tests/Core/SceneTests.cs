/*
 * Checks scene changes on a headless host: when old objects go, what survives and how failures are
 * logged. The scene tests start from TwoScenes, ask for a change through Engine.Scenes, then call
 * Step, because the change takes effect at the end of a frame. Loader polls an async load from a
 * routine, while Mourner makes objects carrying Counter during teardown. The last test sets up its
 * own host and builds objects from JSON templates in a temporary folder.
 */
using System.Collections;
using Anvil;

namespace Anvil.Tests.Core;

public class SceneTests
{
    private sealed class Loader : Component
    {
        public readonly List<float> Progress = new();
        public bool Done;

        public IEnumerator Load(string scene)
        {
            // The load must be of a registered scene, since LoadAsync returns null for an unknown
            // name. The loop takes one sample per frame and none once IsDone is set, so the
            // finished value never enters Progress.
            var op = Engine.Scenes.LoadAsync(scene)!;
            while (!op.IsDone)
            {
                Progress.Add(op.Progress);
                yield return null;
            }
            Done = true;
        }
    }

    /// <summary>
    /// Start has already loaded an empty "One", so registering that name again swaps its builder,
    /// and the second LoadScene builds in-one. Callers can find it without a Step.
    /// </summary>
    private static HeadlessHost TwoScenes()
    {
        var host = TestScene.Start("One");
        host.Register("One", _ => new SceneObject("in-one"));
        host.Register("Two", _ => new SceneObject("in-two"));
        host.LoadScene("One");
        return host;
    }

    [Fact]
    public void LoadReplacesTheSceneAtTheEndOfTheFrameAndKeepsSurvivors()
    {
        using var host = TwoScenes();
        var keeper = new SceneObject("keeper");
        keeper.DontDestroyOnLoad();
        var one = host.Engine.Find("in-one")!;

        host.Engine.Scenes.Load("Two");
        Assert.Same(one, host.Engine.Find("in-one"));
        host.Step();
        Assert.False(one.IsAlive());
        Assert.NotNull(host.Engine.Find("in-two"));
        Assert.Equal("Two", host.Engine.Scenes.Active.Name);
        Assert.True(keeper.IsAlive());
        Assert.Same(keeper, host.Engine.Find("keeper"));

        host.Engine.Scenes.Reload();
        // Taken after Reload but before Step, so this is still the old in-two. After the frame it
        // is dead, and a new object answers to the same name.
        var two = host.Engine.Find("in-two");
        host.Step();
        Assert.False(two.IsAlive());
        Assert.NotNull(host.Engine.Find("in-two"));
    }

    private sealed class Mourner : Component
    {
        public bool OnDisableToo;
        protected internal override void OnDisable() { if (OnDisableToo) new SceneObject("made in OnDisable").AddComponent<Counter>(); }
        protected internal override void OnDestroy() => new SceneObject("made in OnDestroy").AddComponent<Counter>();
    }

    private sealed class Counter : Component
    {
        /// <summary>
        /// Static because the test holds no reference to the counters made during teardown. The
        /// test zeroes it after the change, so that only later frames count.
        /// </summary>
        public static int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void ObjectsMadeWhileASceneIsTornDownGoWithItInsteadOfLivingOnUnseen()
    {
        using var host = TwoScenes();
        host.Engine.Find("in-one")!.AddComponent<Mourner>().OnDisableToo = true;
        // Counted with the Mourner in place: components - 1 afterwards means that the Mourner went
        // and no Counter stayed registered.
        int components = host.Engine.Lifecycle.ComponentCount;

        host.Engine.Scenes.Load("Two");
        host.Step();
        Counter.Updates = 0;
        host.Step(3);

        Assert.Equal(0, Counter.Updates);
        Assert.Null(host.Engine.Find("made in OnDestroy"));
        Assert.Equal(components - 1, host.Engine.Lifecycle.ComponentCount);
        Assert.Single(host.Engine.Scenes.Active.Roots);
        Assert.Contains(host.Log, l => l.Level == LogLevel.Warning && l.Text.Contains("made while it was torn down"));
    }

    [Fact]
    public void UnregisteredSceneIsOneErrorAndTheCurrentSceneStays()
    {
        using var host = TwoScenes();
        host.Engine.Scenes.Load("Nowhere");
        Assert.Null(host.Engine.Scenes.LoadAsync("Nowhere"));
        host.Step();
        Assert.Equal("One", host.Engine.Scenes.Active.Name);
        // Load and LoadAsync log one error each, which makes two; the stepped frame adds none.
        Assert.Equal(2, host.LogSink.Count(LogLevel.Error));
        Assert.Contains("Nowhere", host.Log[0].Text);
    }

    [Fact]
    public void AsyncLoadReportsRisingProgressThenCompletes()
    {
        using var host = TwoScenes();
        var keeper = new SceneObject("loader");
        // The routine runs on this object, so it has to outlast scene One to reach the line that
        // sets Done.
        keeper.DontDestroyOnLoad();
        var loader = keeper.AddComponent<Loader>();
        loader.StartRoutine(loader.Load("Two"));
        host.Step(host.Engine.Scenes.AsyncLoadFrames + 2);

        Assert.True(loader.Done);
        Assert.Equal("Two", host.Engine.Scenes.Active.Name);
        Assert.True(loader.Progress.Count >= 3);
        Assert.Equal(0f, loader.Progress[0]);
        for (int i = 1; i < loader.Progress.Count; i++) Assert.True(loader.Progress[i] > loader.Progress[i - 1]);
        Assert.True(loader.Progress[^1] < 1f);
    }

    [Fact]
    public void TemplatesLoadByAssetPathAndBadOnesAreLoggedAsNone()
    {
        var assets = Directory.CreateTempSubdirectory("anvil-assets-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(assets, "Things"));
            File.WriteAllText(Path.Combine(assets, "Things", "Box 1.json"), "{ \"name\": \"box\", \"x\": 2 }");
            File.WriteAllText(Path.Combine(assets, "Things", "Broken.json"), "{ \"name\": \n  \"box\" \"x\": 2 }");
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its assets folder.
            using var host = new HeadlessHost(assetsFolder: assets);
            host.Register("S", _ => { });
            host.LoadScene("S");
            host.Engine.Templates.Register("Things/", (path, root, parent) =>
            {
                var o = new SceneObject(root.GetProperty("name").GetString()!, parent);
                o.Transform.LocalPosition = new System.Numerics.Vector3(root.GetProperty("x").GetSingle(), 0, 0);
                return o;
            });

            var built = host.Engine.Templates.Instantiate("Things/Box 1");
            Assert.Equal("box", built!.Name);
            Assert.Equal(2, built.Transform.Position.X);

            Assert.Null(host.Engine.Templates.Instantiate("Things/Missing"));
            Assert.Null(host.Engine.Templates.Instantiate("Things/Broken"));
            Assert.Null(host.Engine.Templates.Instantiate("../outside"));
            var errors = host.Log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
            Assert.Equal(3, errors.Count);
            Assert.Contains("Things/Missing", errors[0]);
            Assert.Contains("Things/Broken", errors[1]);
            Assert.Contains("line 2", errors[1]);
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }
}
