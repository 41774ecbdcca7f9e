/// <summary>The scenes of the game; a scene is loaded by the identifier text of its value.</summary>
public enum Scenes
{
    SplashScreen = 0,
    MainMenu = 1,
    LevelSelection = 2,
    PlayerSelection = 3,
    GamePlay = 4,
    Challenge = 5,
}
