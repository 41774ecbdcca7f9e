using System.Collections;
using Anvil;

namespace Anvil.Tests.Core;

/// <summary>
/// An object whose destruction was asked for is present until the end of the frame, but acts no more:
/// what replaced it in that frame must not be touched by its call-ins, routines, calls or tweens.
/// </summary>
public class PendingDestructionTests
{
    private sealed class Actor : Component
    {
        public readonly List<string> Acts = new();
        public void Call() => Acts.Add("scheduled");
        public void CallRealtime() => Acts.Add("realtime");

        public IEnumerator Loop()
        {
            while (true)
            {
                Acts.Add("routine");
                yield return null;
            }
        }

        // Fixed steps run before updates: recorded only where a test asks, after the kill.
        public bool RecordFixed;
        protected internal override void FixedUpdate() { if (RecordFixed) Acts.Add("fixed"); }
        protected internal override void Update() => Acts.Add("update");
        protected internal override void LateUpdate() => Acts.Add("late");
    }

    private sealed class Killer : Component
    {
        public Action? OnUpdate;
        protected internal override void Update() => OnUpdate?.Invoke();
    }

    /// <summary>An actor on a root and one on its child, each with a routine, calls due now and a tween ending now.</summary>
    private static (SceneObject Root, Actor Parent, Actor Child) Build(HeadlessHost host)
    {
        var root = new SceneObject("old");
        var parent = root.AddComponent<Actor>();
        var child = new SceneObject("old child", root.Transform).AddComponent<Actor>();
        host.Step();
        foreach (var a in (Actor[])[parent, child])
        {
            a.StartRoutine(a.Loop());
            a.Invoke(a.Call, 0.01f);
            a.InvokeRealtime(a.CallRealtime, 0.01f);
            a.Transform.TweenMoveX(5, 0.01f).OnComplete(() => a.Acts.Add("tween done"));
            host.Engine.Tweens.DelayedCall(0.01f, () => a.Acts.Add("delayed"), target: a);
            a.Acts.Clear();
        }
        return (root, parent, child);
    }

    [Fact]
    public void Destruction_asked_in_an_update_stops_the_object_and_its_children_for_the_rest_of_the_frame()
    {
        using var host = TestScene.Start();
        var killer = new SceneObject("killer").AddComponent<Killer>();
        var (root, parent, child) = Build(host);
        bool presentMeanwhile = false;
        killer.OnUpdate = () =>
        {
            root.Destroy();
            presentMeanwhile = root.IsAlive() && child.IsAlive() && host.Engine.Find("old child") is not null;
            killer.OnUpdate = null;
        };

        host.Step();

        Assert.True(presentMeanwhile);
        Assert.Empty(parent.Acts);
        Assert.Empty(child.Acts);
        Assert.Equal(0f, child.Transform.Position.X);
        Assert.False(root.IsAlive());
        Assert.False(child.IsAlive());
        Assert.Equal((0, 0), (host.Engine.Routines.RunningCount, host.Engine.Scheduler.PendingCount));
    }

    [Fact]
    public void A_component_waiting_for_destruction_stops_while_its_neighbours_go_on()
    {
        using var host = TestScene.Start();
        var killer = new SceneObject("killer").AddComponent<Killer>();
        var (root, parent, child) = Build(host);
        killer.OnUpdate = () => { child.Destroy(); killer.OnUpdate = null; };

        host.Step();

        // The tween moves the transform, which belongs to the object that stays.
        Assert.Equal(["tween done"], child.Acts);
        Assert.Equal(["update", "scheduled", "realtime", "routine", "tween done", "delayed", "late"], parent.Acts);
        Assert.True(root.IsAlive());
        Assert.False(child.IsAlive());
        Assert.True(child.SceneObject.IsAlive());
    }

    [Fact]
    public void An_object_waiting_for_destruction_is_not_drawn_and_takes_no_fixed_steps()
    {
        using var host = TestScene.Start();
        var obj = new SceneObject("old");
        obj.AddComponent<ShapeRenderer>();
        var actor = obj.AddComponent<Actor>();
        host.Step();
        Assert.Single(host.CollectDrawing().Commands);

        obj.Destroy();
        Assert.Empty(host.CollectDrawing().Commands);
        actor.RecordFixed = true;
        host.Step();
        Assert.DoesNotContain("fixed", actor.Acts);
    }
}
