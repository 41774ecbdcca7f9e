using System.Collections;

namespace Anvil;

/// <summary>Waits a number of scaled seconds (frozen while the time scale is 0). Reusable.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits a number of real seconds, whatever the time scale. Reusable.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the end of the current frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Waits until after the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Anything a routine can wait on until it says it is done (an asynchronous load, a condition).</summary>
public interface IRoutineWait
{
    bool KeepWaiting { get; }
}

/// <summary>Waits until a condition holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : IRoutineWait
{
    public bool KeepWaiting => !condition();
}

/// <summary>A running routine: a C# iterator resumed by the engine after each of its waits.</summary>
public sealed class Routine : IRoutineWait
{
    internal enum WaitKind { Frame, Scaled, Real, EndOfFrame, Fixed, Condition, Child }

    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Kind;
    internal double Until;
    internal int YieldFrame;
    internal IRoutineWait? Condition;

    internal Routine(Component? owner) => Owner = owner;

    public Component? Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    bool IRoutineWait.KeepWaiting => IsRunning;
}

/// <summary>Runs routines: resumes each after its wait, in the order they were started.</summary>
public sealed class RoutineRunner
{
    private readonly EngineTime time;
    private readonly Logger log;
    private readonly List<Routine> routines = new();

    internal RoutineRunner(EngineTime time, Logger log)
    {
        this.time = time;
        this.log = log;
    }

    /// <summary>Routines still running (for tests and leak checks).</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in routines) if (r.IsRunning) n++;
            return n;
        }
    }

    internal Routine Start(Component? owner, IEnumerator body)
    {
        var r = new Routine(owner);
        if (owner is not null && !owner.SceneObject.ActiveInHierarchy)
        {
            log.Warning($"Routine not started: '{owner.Name}' is inactive.");
            r.IsRunning = false;
            return r;
        }
        r.Stack.Push(body);
        if (owner is not null) owner.HasRoutines = true;
        routines.Add(r);
        Step(r);
        return r;
    }

    internal void Stop(Routine? r)
    {
        if (r is null) return;
        r.IsRunning = false;
    }

    internal void StopAll(Component owner)
    {
        if (!owner.HasRoutines) return;
        foreach (var r in routines) if (r.Owner == owner) r.IsRunning = false;
    }

    internal void ResumeFixed() => Resume(Routine.WaitKind.Fixed);

    /// <summary>Resumes the routines due this frame; while the engine is suspended only real-time waits end.</summary>
    internal void ResumeUpdate(bool realTimeOnly = false) => Resume(Routine.WaitKind.Frame, realTimeOnly);

    internal void ResumeEndOfFrame(bool realTimeOnly = false)
    {
        if (!realTimeOnly) Resume(Routine.WaitKind.EndOfFrame, false);
        routines.RemoveAll(static r => !r.IsRunning);
    }

    private void Resume(Routine.WaitKind phase, bool realTimeOnly = false)
    {
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning) continue;
            if (r.Owner is not null && r.Owner.IsDestroyed) { r.IsRunning = false; continue; }
            if (r.Owner is not null && r.Owner.IsDestroyPending) continue;
            if (realTimeOnly && r.Kind != Routine.WaitKind.Real) continue;
            if (IsReady(r, phase)) Step(r);
        }
    }

    private bool IsReady(Routine r, Routine.WaitKind phase)
    {
        switch (r.Kind)
        {
            case Routine.WaitKind.EndOfFrame:
                return phase == Routine.WaitKind.EndOfFrame;
            case Routine.WaitKind.Fixed:
                return phase == Routine.WaitKind.Fixed;
        }
        // Every other wait is checked once per frame, never in the frame it began.
        if (phase != Routine.WaitKind.Frame || r.YieldFrame >= time.FrameCount) return false;
        return r.Kind switch
        {
            Routine.WaitKind.Frame => true,
            Routine.WaitKind.Scaled => time.ScaledSeconds + 1e-6 >= r.Until,
            Routine.WaitKind.Real => time.RealSeconds + 1e-6 >= r.Until,
            _ => !(r.Condition?.KeepWaiting ?? false),
        };
    }

    private void Step(Routine r)
    {
        while (r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                log.Error($"Routine on '{r.Owner?.Name ?? "engine"}' failed: {ex}");
                r.IsRunning = false;
                return;
            }
            if (!more)
            {
                r.Stack.Pop();
                continue;
            }
            r.YieldFrame = time.FrameCount;
            switch (top.Current)
            {
                case null:
                    r.Kind = Routine.WaitKind.Frame;
                    return;
                case WaitForSeconds w:
                    r.Kind = Routine.WaitKind.Scaled;
                    r.Until = time.ScaledSeconds + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Kind = Routine.WaitKind.Real;
                    r.Until = time.RealSeconds + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.Kind = Routine.WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    r.Kind = Routine.WaitKind.Fixed;
                    return;
                case IEnumerator child:
                    r.Stack.Push(child);
                    continue;
                case IRoutineWait wait:
                    r.Kind = Routine.WaitKind.Condition;
                    r.Condition = wait;
                    return;
                default:
                    r.Kind = Routine.WaitKind.Frame;
                    return;
            }
        }
        r.IsRunning = false;
    }
}
