/*
 * Checks when components get their call-ins, from waking to destruction, and which objects the
 * engine's searches return. Probe components add "label.Method" to the static list Probe.Calls,
 * and the tests compare that list with the expected order, often after clearing it to look at one
 * step alone. Because the list is shared by the process, the class runs apart from others and
 * empties it before each test.
 */
using Anvil;

namespace Anvil.Tests.Core;

[Collection(ProcessWideState.Name)]
public class LifecycleTests
{
    public LifecycleTests() => Probe.Calls.Clear();

    [Fact]
    public void CallInsRunInTheDocumentedOrder()
    {
        using var host = TestScene.Start();
        var obj = new SceneObject("a");
        obj.AddComponent<Probe>().Label = "a";
        // Awake and OnEnable run as the component is added, with the label not yet set.
        Probe.Calls.Clear();

        // The frame is driven by hand with 0.02 s, which gives exactly one FixedUpdate for the
        // list below.
        host.Engine.Update(0.02f);
        host.Engine.EndFrame();
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Probe.Calls);

        Probe.Calls.Clear();
        obj.Destroy();
        host.Step();
        // Asked between frames: the next frame gives it no more call-ins, only its ending.
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, Probe.Calls);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrame()
    {
        using var host = TestScene.Start();
        var obj = new SceneObject("a");
        bool added = false;
        var first = obj.AddComponent<Probe>();
        first.OnUpdate = p =>
        {
            // Without the flag, each later update would add one more component.
            if (added) return;
            added = true;
            p.SceneObject.AddComponent<Probe>().Label = "late";
        };
        host.Step();
        Probe.Calls.Clear();
        host.Step();
        Assert.Contains("late.Start", Probe.Calls);
        // The component was added during the previous frame's update, so its Start comes only now
        // and must still precede its first Update.
        Assert.True(Probe.Calls.IndexOf("late.Start") < Probe.Calls.IndexOf("late.Update"));
        Assert.DoesNotContain("late.Awake", Probe.Calls); // woke the frame before, when it was added
    }

    [Fact]
    public void DestroyedObjectIsPresentUntilTheFrameEnds()
    {
        using var host = TestScene.Start();
        var obj = new SceneObject("doomed");
        var probe = obj.AddComponent<Probe>();
        bool aliveAfterDestroyCall = false;
        probe.OnUpdate = p =>
        {
            p.SceneObject.Destroy();
            // Destroy only marks the object: right after the call it is alive and can be found by
            // name. The checks after the step show that it and its component are gone once the
            // frame ends.
            aliveAfterDestroyCall = p.SceneObject.IsAlive() && host.Engine.Find("doomed") is not null;
        };
        host.Step();
        Assert.True(aliveAfterDestroyCall);
        Assert.False(obj.IsAlive());
        Assert.False(probe.IsAlive());
        Assert.Null(host.Engine.Find("doomed"));
        SceneObject? none = null;
        // IsAlive can be called on a null reference and gives false, so callers need no null check
        // of their own.
        Assert.False(none.IsAlive());
    }

    [Fact]
    public void DeactivationDisablesChildrenAndReactivationDoesNotWakeTwice()
    {
        using var host = TestScene.Start();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        child.AddComponent<Probe>().Label = "c";
        host.Step();
        Probe.Calls.Clear();

        parent.SetActive(false);
        host.Step();
        // Only the parent was deactivated, but the child's component is disabled too and gets no
        // update in the following frame.
        Assert.Equal(new[] { "c.OnDisable" }, Probe.Calls);
        Assert.False(child.ActiveInHierarchy);

        Probe.Calls.Clear();
        parent.SetActive(true);
        // No frame is run in between, so OnEnable comes from within SetActive itself. Awake is not
        // repeated.
        Assert.Equal(new[] { "c.OnEnable" }, Probe.Calls);
    }

    [Fact]
    public void ComponentOnInactiveObjectWakesWhenActivated()
    {
        using var host = TestScene.Start();
        var obj = new SceneObject("sleeper");
        // Deactivated before the component is added, so even Awake waits. The label is therefore
        // set by the time it runs, and it shows up as "s.Awake".
        obj.SetActive(false);
        obj.AddComponent<Probe>().Label = "s";
        host.Step();
        Assert.Empty(Probe.Calls);
        obj.SetActive(true);
        host.Step();
        // FixedUpdate is filtered out so that the check does not depend on how many fixed steps
        // fall into the frame.
        Assert.Equal(new[] { "s.Awake", "s.OnEnable", "s.Start", "s.Update", "s.LateUpdate" }, Probe.Calls.Where(c => !c.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void FailingCallInIsLoggedAndOthersRun()
    {
        using var host = TestScene.Start();
        var bad = new SceneObject("bad").AddComponent<Probe>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = new SceneObject("good").AddComponent<Probe>();
        good.Label = "good";
        host.Step(2);
        Assert.Equal(2, Probe.Calls.Count(c => c == "good.Update"));
        // One error for each of the two frames: a component that throws is called again in the
        // next frame, and the ones after it still run.
        Assert.Equal(2, host.LogSink.Count(LogLevel.Error));
        Assert.Contains("boom", host.Log[0].Text);
    }

    [Fact]
    public void FindsActiveObjectsOnlyByNameTagAndType()
    {
        using var host = TestScene.Start();
        var a = new SceneObject("a") { Tag = "Player" };
        // Shares the tag and the component type with the active objects, so a search that ignored
        // the active state would return it or count two.
        var hidden = new SceneObject("hidden") { Tag = "Player" };
        hidden.AddComponent<Probe>();
        hidden.SetActive(false);
        var child = new SceneObject("kid", a.Transform);
        var probe = child.AddComponent<Probe>();

        Assert.Same(a, host.Engine.Find("a"));
        Assert.Null(host.Engine.Find("hidden"));
        Assert.Same(a, host.Engine.FindWithTag("Player"));
        Assert.Same(probe, host.Engine.FindObjectOfType<Probe>());
        var all = new List<SceneObject>();
        host.Engine.FindAllWithTag("Player", all);
        Assert.Single(all);
        Assert.Same(child.Transform, a.Transform.Find("kid"));
        Assert.Same(probe, a.GetComponentInChildren<Probe>());
        Assert.Same(probe, child.GetComponentInParent<Probe>());
    }
}
