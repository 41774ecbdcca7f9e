/// <summary>Names of the puzzle mode's scenes as its configuration knows them; loading uses <see cref="Scenes"/>.</summary>
public static class SceneConfig
{
    public const string spl = "Spl";
    public const string Menu = "MenuScene";
    public const string Zarvek = "ZarvekScene";
}
