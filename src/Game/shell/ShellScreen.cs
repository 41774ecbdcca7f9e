using Anvil;

/// <summary>What every shell screen does alike: start unpaused, and show a scene load on a fill bar.</summary>
public static class ShellScreen
{
    /// <summary>Time scale 1 and audio unpaused, so a pause left over from the previous scene never carries on.</summary>
    public static void Begin(Engine engine)
    {
        engine.Time.TimeScale = 1f;
        engine.Audio.Pause = false;
    }

    /// <summary>The load's progress on <paramref name="fillBar"/>, full from 0.9 on (the rest is the scene's activation).</summary>
    public static void ShowProgress(Image? fillBar, SceneLoadOperation? load)
    {
        if (fillBar is null || load is null) return;
        fillBar.FillAmount = load.Progress >= 0.9f ? 1f : load.Progress;
    }

    /// <summary>Loads <paramref name="scene"/> at the end of this frame.</summary>
    public static void Load(Engine engine, Scenes scene) => engine.Scenes.Load(SceneName(scene));

    /// <summary>Starts loading <paramref name="scene"/> over the next frames; null (and one error line) if it is not registered.</summary>
    public static SceneLoadOperation? LoadAsync(Engine engine, Scenes scene) => engine.Scenes.LoadAsync(SceneName(scene));

    /// <summary>The name a scene is registered and loaded by: its value's identifier.</summary>
    public static string SceneName(Scenes scene) => scene.ToString();
}
