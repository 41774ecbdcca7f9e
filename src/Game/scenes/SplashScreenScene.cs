using Anvil;

/// <summary>The splash screen: the game's name over a fill bar that shows the main menu loading.</summary>
public static class SplashScreenScene
{
    public const float WaitSeconds = 1.5f;

    public static void Build(Engine engine)
    {
        // First, so the ad manager holds its slot before the screen's first frame asks it for ads.
        ShellServices.EnsureCreated(engine);
        var canvas = ShellUi.Screen(engine, "SplashCanvas");
        ShellUi.Text(canvas, "Title", "ZARVEK", 720, 180, Color.White);
        ShellUi.Text(canvas, "Subtitle", "unscrew every plate", 930, 56, ShellUi.Muted);

        var splash = canvas.SceneObject.AddComponent<TPK_SplashScreen>();
        splash.NextScene = Scenes.MainMenu;
        splash.WaitTime = WaitSeconds;
        splash.FillBar = ShellUi.FillBar(canvas, 1500);

    }
}
