using Anvil;
using Zarvek;

namespace LevelForge.Generation;

/// <summary>One template loaded as the first catalogue level of a fresh game in the headless host, for as long as the session lives.</summary>
public sealed class LevelSession : IDisposable
{
    private readonly LevelStage stage;

    private LevelSession(LevelStage stage) => this.stage = stage;

    public HeadlessHost Host => stage.Host;

    public ScrewBoard? Board => Host.Engine.FindObjectOfType<LevelInfo>()?.board;

    public ScrewPlayerInput? Input => Host.Engine.FindObjectOfType<ScrewPlayerInput>();

    public static LevelSession Open(LevelTemplate template) =>
        new(LevelStage.Open("ScrewNewLevelPrefab", TemplateWriter.ToJson(template), Scenes.GamePlay));

    public void Dispose() => stage.Dispose();
}
