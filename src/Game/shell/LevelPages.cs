using System.Globalization;
using Anvil;

/// <summary>
/// Pages through a level selection too long for one screen: one page of buttons shown at a time,
/// starting at the page of the highest unlocked level. Pages are hidden only after level selection
/// has found its buttons, so every page's buttons count.
/// </summary>
public sealed class LevelPages : Component
{
    public SceneObject[] Pages = [];

    public SceneObject? PreviousButton;

    public SceneObject? NextButton;

    public TextLabel? PageText;

    /// <summary>Levels per page; the start page is the one holding <see cref="LevelProgress.Level"/>.</summary>
    public int LevelsPerPage = 20;

    public LevelProgress? Progress;

    private int current;

    public int Current => current;

    protected override void Start()
    {
        int level = Progress?.Level ?? 1;
        Show(LevelsPerPage > 0 ? (level - 1) / LevelsPerPage : 0);
    }

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.Left)) Previous();
        else if (Engine.Input.GetKeyDown(Key.Right)) Next();
    }

    public void Previous() => Show(current - 1);

    public void Next() => Show(current + 1);

    public void Show(int page)
    {
        if (Pages.Length == 0) return;
        current = Math.Clamp(page, 0, Pages.Length - 1);
        for (int i = 0; i < Pages.Length; i++) Pages[i].SetActive(i == current);
        PreviousButton?.SetActive(current > 0);
        NextButton?.SetActive(current < Pages.Length - 1);
        if (PageText is not null)
            PageText.Text = Pages.Length > 1 ? string.Format(CultureInfo.InvariantCulture, "{0} / {1}", current + 1, Pages.Length) : "";
    }
}
