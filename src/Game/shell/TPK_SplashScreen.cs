using System.Collections;
using Anvil;

/// <summary>
/// The first screen: loads the save file, waits <see cref="WaitTime"/> seconds, then loads
/// <see cref="NextScene"/> behind its fill bar.
/// </summary>
public sealed class TPK_SplashScreen : Component
{
    public Scenes NextScene;

    /// <summary>Seconds of scaled time before the next scene starts loading.</summary>
    public float WaitTime;

    private SceneLoadOperation? async;

    public SceneObject? LoadingScreen;

    public Image? FillBar;

    protected override void Start()
    {
        ShellScreen.Begin(Engine);
        if (FillBar is not null) FillBar.FillAmount = 0f;
        GameInitialization.InitializeGame();
        StartRoutine(LoadNextScene());
    }

    protected override void Update() => ShellScreen.ShowProgress(FillBar, async);

    private IEnumerator LoadNextScene()
    {
        yield return new WaitForSeconds(WaitTime);
        async = ShellScreen.LoadAsync(Engine, NextScene);
        if (async is not null) yield return async;
    }
}
