namespace Anvil.Tests.Tweens;

/// <summary>A headless engine with one scene object to tween, stepped in 1/60 s frames.</summary>
public sealed class TweenFixture : IDisposable
{
    public TweenFixture()
    {
        Host = new HeadlessHost();
        Object = new SceneObject(Host.Engine, "bolt");
    }

    public HeadlessHost Host { get; }

    public SceneObject Object { get; }

    public Transform Transform => Object.Transform;

    public TweenSystem Tweens => Host.Engine.Tweens;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Frames stepped until <paramref name="tween"/> is no longer active (at most 10 s of frames).</summary>
    public int FramesUntilDone(Tween tween)
    {
        int frames = 0;
        while (tween.IsActive && frames < 600)
        {
            Step();
            frames++;
        }
        return frames;
    }

    /// <summary>Errors and warnings logged so far.</summary>
    public int Problems => Host.LogSink.Count(LogLevel.Error) + Host.LogSink.Count(LogLevel.Warning);

    public void Dispose() => Host.Dispose();
}
