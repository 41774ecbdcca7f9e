/*
 * Checks the engine clock and what is scheduled on it: delayed calls, fixed steps and routines.
 * Each test starts a host, puts a Ticker or Waiter on an object, advances frames and compares
 * counts or marks. Step and StepSeconds run ordinary 1/60 s frames, while Engine.Frame passes one
 * frame of a chosen length, which the cap tests need. The expected fixed-step counts rest on a
 * step of 0.02 s, or 50 a second.
 */
using System.Collections;
using Anvil;

namespace Anvil.Tests.Core;

public class TimeAndSchedulingTests
{
    private sealed class Ticker : Component
    {
        public int Ticks;
        public int Fixed;
        public float FixedDelta;
        public void Tick() => Ticks++;
        /// <summary>
        /// Does nothing when called; it is a second scheduled name, to show that cancelling Tick
        /// leaves other calls pending.
        /// </summary>
        public void Other() { }
        protected internal override void FixedUpdate()
        {
            Fixed++;
            // Read inside the call-in, because the value seen there differs from the frame's own
            // delta.
            FixedDelta = Time.DeltaTime;
        }
    }

    private sealed class Waiter : Component
    {
        public readonly List<string> Marks = new();

        public IEnumerator Run(object wait, string mark)
        {
            yield return wait;
            Marks.Add(mark);
        }
    }

    [Fact]
    public void InvokeRepeatingRunsAtOnceThenEveryScaledSecondUntilCancelledByName()
    {
        using var host = TestScene.Start();
        var t = new SceneObject("t").AddComponent<Ticker>();
        t.InvokeRepeating(t.Tick, 0, 1);
        t.Invoke(t.Other, 50);
        host.Step();
        Assert.Equal(1, t.Ticks);
        // The extra 0.01 s carries the clock past the one-second mark despite rounding. Ticks fall
        // at about 0, 1, 2 and 3 s, hence 1, then 2, then 4.
        host.StepSeconds(1.01f);
        Assert.Equal(2, t.Ticks);
        host.StepSeconds(2f);
        Assert.Equal(4, t.Ticks);

        Assert.True(t.IsInvoking(nameof(Ticker.Tick)));
        t.CancelInvoke(nameof(Ticker.Tick));
        host.StepSeconds(2f);
        Assert.Equal(4, t.Ticks);
        Assert.False(t.IsInvoking(nameof(Ticker.Tick)));
        Assert.True(t.IsInvoking(nameof(Ticker.Other)));
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledTimeWhileRealTimeGoesOn()
    {
        using var host = TestScene.Start();
        var obj = new SceneObject("w");
        var t = obj.AddComponent<Ticker>();
        var w = obj.AddComponent<Waiter>();
        t.Invoke(t.Tick, 0.5f);
        int realCalls = 0;
        t.InvokeRealtime(() => realCalls++, 0.5f);
        w.StartRoutine(w.Run(new WaitForSeconds(0.5f), "scaled"));
        w.StartRoutine(w.Run(new WaitForSecondsRealtime(0.5f), "real"));
        // One frame at normal speed uses up about 0.017 s of each 0.5 s wait. The scaled waits
        // then freeze with some 0.48 s left, which the closing 0.6 s covers.
        host.Step();
        int fixedBefore = t.Fixed;

        host.Engine.Time.TimeScale = 0;
        host.StepSeconds(1f);
        Assert.Equal(0, t.Ticks);
        Assert.Equal(fixedBefore, t.Fixed);
        Assert.Equal(new[] { "real" }, w.Marks);
        Assert.Equal(1, realCalls);
        Assert.Equal(0, host.Engine.Time.DeltaTime);

        host.Engine.Time.TimeScale = 1;
        host.StepSeconds(0.6f);
        Assert.Equal(1, t.Ticks);
        Assert.Equal(new[] { "real", "scaled" }, w.Marks);
    }

    [Fact]
    public void FixedStepIsAccumulatedAndALongFrameIsCapped()
    {
        using var host = TestScene.Start();
        var t = new SceneObject("t").AddComponent<Ticker>();
        host.Step(60); // one second of 1/60 s frames
        // A range, because summing 1/60 s in floating point can leave the fiftieth step just short
        // of due.
        Assert.InRange(t.Fixed, 49, 50);

        int before = t.Fixed;
        host.Engine.Frame(5f); // a stalled window: counts as 1/3 s
        Assert.Equal(1f / 3f, host.Engine.Time.UnscaledDeltaTime, 5);
        // 1/3 s holds 16.7 steps of 0.02 s, so 16 or 17 run, depending on the remainder already
        // accumulated.
        Assert.InRange(t.Fixed - before, 16, 17);
    }

    /// <summary>
    /// Steps due are timeScale * frame / 0.02. The first case gives 2.5, so 2 or 3 run; the second
    /// gives 166.7 and is cut to 17; the third gives 8.3, so 8 or 9 run.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.05f, 2, 3)]         // three steps due: all run
    [InlineData(10f, 1f / 3f, 17, 17)]    // 166 due: capped like the delta
    [InlineData(10f, 1f / 60f, 8, 9)]     // a high scale on a normal frame stays under the cap
    public void AFrameRunsAtMostTheFixedStepsThatFitTheLongestFrame(float timeScale, float frame, int least, int most)
    {
        using var host = TestScene.Start();
        var t = new SceneObject("t").AddComponent<Ticker>();
        host.Engine.Time.TimeScale = timeScale;
        host.Engine.Frame(frame);

        Assert.InRange(t.Fixed, least, most);
        // 17 is the 16.7 steps of the longest frame, 1/3 s, rounded up; it does not change with
        // the time scale.
        Assert.Equal(17, host.Engine.Time.MaxFixedStepsPerFrame);
        // Dropped time does not carry over: the next frame is an ordinary one.
        int before = t.Fixed;
        host.Engine.Frame(frame);
        Assert.InRange(t.Fixed - before, least, most);
    }

    [Fact]
    public void DeltaTimeInsideAFixedStepIsTheFixedStep()
    {
        using var host = TestScene.Start();
        var t = new SceneObject("t").AddComponent<Ticker>();
        host.Engine.Time.TimeScale = 2;
        host.Step(3);
        Assert.Equal(EngineTime.DefaultFixedDeltaTime, t.FixedDelta);
        // Time scale 2 doubles the frame's delta to 2/60 s, yet the fixed step read inside
        // FixedUpdate stays at its default.
        Assert.Equal(2f / 60f, host.Engine.Time.DeltaTime, 5);
    }

    [Fact]
    public void RoutineWaitsEachKindOfWaitInOrder()
    {
        using var host = TestScene.Start();
        var w = new SceneObject("w").AddComponent<Waiter>();
        var frames = new List<int>();
        IEnumerator Body()
        {
            frames.Add(host.Engine.Time.FrameCount);
            yield return null;
            frames.Add(host.Engine.Time.FrameCount);
            yield return WaitForEndOfFrame.Instance;
            frames.Add(host.Engine.Time.FrameCount);
            yield return w.Run(null!, "child"); // a nested routine finishes before the parent goes on
            frames.Add(host.Engine.Time.FrameCount);
            yield return new WaitUntil(() => host.Engine.Time.FrameCount >= 10);
            frames.Add(host.Engine.Time.FrameCount);
        }
        host.Step();
        var r = w.StartRoutine(Body());
        Assert.True(r.IsRunning);
        host.Step(12);
        // StartRoutine runs the body at once, in frame 1. The null wait ends in frame 2 and the
        // end-of-frame wait in that same frame. The nested routine starts there, waits for frame 3
        // and lets its parent go on without a further frame. WaitUntil then holds until the count
        // reaches 10.
        Assert.Equal(new[] { 1, 2, 2, 3, 10 }, frames);
        Assert.Equal(new[] { "child" }, w.Marks);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void RoutinesStopWithTheirObject()
    {
        using var host = TestScene.Start();
        var w = new SceneObject("w").AddComponent<Waiter>();
        var stopped = w.StartRoutine(w.Run(null!, "stopped"));
        w.StopRoutine(stopped);
        w.StartRoutine(w.Run(new WaitForSeconds(0.1f), "deactivated"));
        // Deactivating the object ends its routine for good. The 20 frames that follow last 1/3 s,
        // well past the 0.1 s wait, so a surviving routine would leave its mark.
        w.SceneObject.SetActive(false);
        host.Step(20);
        Assert.Empty(w.Marks);
        Assert.Equal(0, host.Engine.Routines.RunningCount);
    }

    [Fact]
    public void FailingRoutineIsLoggedAndStops()
    {
        using var host = TestScene.Start();
        var w = new SceneObject("w").AddComponent<Waiter>();
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        var r = w.StartRoutine(Bad());
        // The throw comes when the routine is resumed. It must end up in the log and not escape
        // from Step, or the test would fail here.
        host.Step(2);
        Assert.False(r.IsRunning);
        Assert.Contains(host.Log, l => l.Level == LogLevel.Error && l.Text.Contains("routine broke"));
    }
}
