using System.Globalization;
using System.Numerics;
using Anvil;

/// <summary>
/// Level selection for the series of the saved mode: a grid of numbered buttons, paged, that unlock
/// by that series' progress, a back button and a loading screen.
/// </summary>
public static class LevelSelectionScene
{
    public const int Columns = 4;
    public const int Rows = 5;
    public const int LevelsPerPage = Columns * Rows;

    private const float GridTop = 430;
    private const float Cell = 230;
    private const float ButtonSize = 190;

    public static void Build(Engine engine)
    {
        // First, so the ad manager holds its slot before the screen's first frame asks it for ads.
        ShellServices.EnsureCreated(engine);
        // The series shown depends on the saved mode, so the save must be live before the screen is laid out.
        GameInitialization.InitializeIfNeeded();
        var series = LevelSeriesCatalog.For(SaveData.Instance!.Mode);

        var canvas = ShellUi.Screen(engine, "LevelSelectionCanvas");
        canvas.SceneObject.SetActive(false);
        var selection = canvas.SceneObject.AddComponent<TPK_LevelSelection>();
        selection.PreviousScene = Scenes.PlayerSelection;
        selection.NextScene = series.PlayScene;
        selection.Locked = true;
        selection.Progress = series.Progress;
        selection.PlayableLevels = series.CountShipped(engine.Assets);
        selection.ButtonClick = ShellUi.ClickSound(canvas);

        ShellUi.Text(canvas, "Title", series.Heading, 170, 96, Color.White);
        ShellUi.BackButton(canvas).OnClick.AddListener(selection.BackBtn);

        var panel = UiKit.Fill("LevelsPanel", canvas);
        selection.LevelsPanel = panel;
        int pageCount = Math.Max(1, (selection.PlayableLevels + LevelsPerPage - 1) / LevelsPerPage);
        var pages = new SceneObject[pageCount];
        int frontier = Math.Min(series.Progress.Level, selection.PlayableLevels);
        for (int page = 0; page < pageCount; page++) pages[page] = Page(panel.Transform, page, selection.PlayableLevels, frontier);
        if (selection.PlayableLevels == 0)
        {
            engine.Log.Warning($"No level of the series \"{series.Heading}\" was found; level selection shows none.");
            ShellUi.Text(canvas, "NoLevels", "No levels found", 900, 60, ShellUi.Muted);
        }

        var pager = canvas.SceneObject.AddComponent<LevelPages>();
        pager.Pages = pages;
        pager.LevelsPerPage = LevelsPerPage;
        pager.Progress = series.Progress;
        var previous = UiKit.Button("PreviousPage", canvas, "<", ShellUi.TopCentre, new Vector2(-300, 1640), new Vector2(150, 130), UiKit.ButtonSecondary);
        previous.OnClick.AddListener(pager.Previous);
        var next = UiKit.Button("NextPage", canvas, ">", ShellUi.TopCentre, new Vector2(300, 1640), new Vector2(150, 130), UiKit.ButtonSecondary);
        next.OnClick.AddListener(pager.Next);
        pager.PreviousButton = previous.SceneObject;
        pager.NextButton = next.SceneObject;
        pager.PageText = ShellUi.Text(canvas, "PageText", "", 1600, 60, Color.White);

        (selection.LoadingScreen, selection.FillBar) = ShellUi.LoadingScreen(canvas);
        canvas.SceneObject.SetActive(true);
    }

    /// <summary>One page of the grid: buttons named by their level number, from this page's first level; the frontier level's pulses.</summary>
    private static SceneObject Page(Transform panel, int page, int playable, int frontier)
    {
        var obj = UiKit.Fill("Page" + (page + 1).ToString(CultureInfo.InvariantCulture), panel);
        int first = page * LevelsPerPage + 1;
        int last = Math.Min(playable, first + LevelsPerPage - 1);
        for (int level = first; level <= last; level++)
        {
            int slot = level - first;
            float x = (slot % Columns - (Columns - 1) / 2f) * Cell;
            float y = GridTop + (slot / Columns) * Cell + Cell / 2;
            string number = level.ToString(CultureInfo.InvariantCulture);
            var button = UiKit.Button(number, obj.Transform, number, ShellUi.TopCentre, new Vector2(x, y), new Vector2(ButtonSize, ButtonSize), UiKit.ButtonColor, fontSize: 72);
            var look = button.SceneObject.AddComponent<LockedLook>();
            look.button = button;
            look.caption = button.GetComponentInChildren<TextLabel>(includeInactive: true);
            // The level to play next pulses.
            if (level == frontier) button.SceneObject.AddComponent<PulseWhileShown>();
        }
        return obj;
    }
}
