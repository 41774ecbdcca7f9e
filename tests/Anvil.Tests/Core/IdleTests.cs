using System.Numerics;
using Anvil;

namespace Anvil.Tests.Core;

[Collection(ProcessWideState.Name)]
public class IdleTests
{
    public IdleTests() => Probe.Calls.Clear();

    private static List<string> Frame(HeadlessHost host)
    {
        Probe.Calls.Clear();
        host.Step();
        return Probe.Calls.Where(c => !c.EndsWith(".FixedUpdate", StringComparison.Ordinal)).ToList();
    }

    [Fact]
    public void IdleComponentsTakeNoFrameCallInsAndRejoinInCreationOrder()
    {
        using var host = TestScene.Start();
        var probes = new[] { "a", "b", "c" }.Select(l => new SceneObject(l).AddComponent<Probe>()).ToArray();
        for (int i = 0; i < probes.Length; i++) probes[i].Label = "abc"[i].ToString();
        host.Step();

        probes[1].Idle = true;
        probes[0].Idle = true;
        Probe.Calls.Clear();
        host.Step();
        Assert.Equal(new[] { "c.Update", "c.LateUpdate" }, Probe.Calls.Where(c => !c.EndsWith(".FixedUpdate", StringComparison.Ordinal)));
        Assert.DoesNotContain("a.FixedUpdate", Probe.Calls);

        // Woken in the other order, they still run in the order they were made; disabling and enabling keeps it too.
        probes[1].Idle = false;
        probes[0].Idle = false;
        probes[0].Enabled = false;
        probes[0].Enabled = true;
        Assert.Equal(new[] { "a.Update", "b.Update", "c.Update", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate" }, Frame(host).Where(c => !c.Contains("Enable")));

        // An idle component still ends: disabling and destroying it call in as usual.
        probes[2].Idle = true;
        probes[2].SceneObject.Destroy();
        Assert.Contains("c.OnDestroy", Frame(host));
        probes[2].Idle = false;
        Assert.DoesNotContain("c.Update", Frame(host));
    }

    public static TheoryData<string, string[]> ChangesDuringUpdate => new()
    {
        // b idles itself: c, next in the walk, is neither skipped nor called twice.
        { "b idles itself", ["a.Update", "b.Update", "c.Update"] },
        // a wakes c, later in the order: c runs in this very phase, as it would have without idling.
        { "a wakes c", ["a.Update", "b.Update", "c.Update"] },
        // c wakes a, earlier in the order: a's turn has passed, so it runs from the next frame on.
        { "c wakes a", ["b.Update", "c.Update"] },
        // b idles a, already run, and c: a is not run twice, and c no more in this frame.
        { "b idles a and c", ["a.Update", "b.Update"] },
    };

    [Theory]
    [MemberData(nameof(ChangesDuringUpdate))]
    public void IdlingAndWakingDuringAPhaseKeepsTheWalkInStep(string change, string[] expected)
    {
        using var host = TestScene.Start();
        var probes = new[] { "a", "b", "c" }.Select(l => new SceneObject(l).AddComponent<Probe>()).ToArray();
        for (int i = 0; i < probes.Length; i++) probes[i].Label = "abc"[i].ToString();
        host.Step();
        switch (change)
        {
            case "b idles itself": probes[1].OnUpdate = p => p.Idle = true; break;
            case "a wakes c": probes[2].Idle = true; probes[0].OnUpdate = _ => probes[2].Idle = false; break;
            case "c wakes a": probes[0].Idle = true; probes[2].OnUpdate = _ => probes[0].Idle = false; break;
            case "b idles a and c": probes[1].OnUpdate = _ => { probes[0].Idle = true; probes[2].Idle = true; }; break;
        }
        Assert.Equal(expected, Frame(host).Where(c => c.EndsWith(".Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void InputEdgesWakeComponentsThatWaitForInput()
    {
        using var host = TestScene.Start();
        var waiter = new SceneObject("w").AddComponent<Probe>();
        waiter.Label = "w";
        waiter.WakesOnInput = true;
        // Back to sleep after every frame it runs, as a key handler does.
        waiter.OnUpdate = p => p.Idle = true;
        host.Step();
        Assert.DoesNotContain("w.Update", Frame(host));

        host.Engine.Input.MovePointer(new Vector2(10, 10));
        Assert.DoesNotContain("w.Update", Frame(host));

        // The key's down and up frames, then nothing.
        host.PressKey(Key.Space);
        Assert.Contains("w.Update", Frame(host));
        Assert.Contains("w.Update", Frame(host));
        Assert.DoesNotContain("w.Update", Frame(host));

        host.Click(new Vector2(5, 5));
        Assert.Contains("w.Update", Frame(host));
        Assert.DoesNotContain("w.Update", Frame(host));

        // One that waits for keys alone sleeps through a tap.
        var keys = new SceneObject("k").AddComponent<Probe>();
        keys.Label = "k";
        keys.WakesOnKeys = true;
        keys.OnUpdate = p => p.Idle = true;
        host.Step();
        host.Click(new Vector2(5, 5));
        Assert.DoesNotContain("k.Update", Frame(host));
        host.PressKey(Key.Space);
        Assert.Contains("k.Update", Frame(host));
        keys.SceneObject.Destroy();
        host.Step();

        // No more once it stops waiting for input, or is gone.
        waiter.WakesOnInput = false;
        host.PressKey(Key.A);
        Assert.DoesNotContain("w.Update", Frame(host));
        waiter.WakesOnInput = true;
        waiter.SceneObject.Destroy();
        host.Step();
        host.PressKey(Key.A);
        Assert.DoesNotContain("w.Update", Frame(host));
    }
}
