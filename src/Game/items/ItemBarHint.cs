using Anvil;
using Zarvek;

/// <summary>
/// Shows the live level's hint in the middle of the item bar (what the level introduces and how to
/// meet it), except while an item is armed, when that item's own hint takes the place.
/// </summary>
public sealed class ItemBarHint : Component
{
    public LevelManager? levels;
    public TextLabel? label;

    private SceneObject? shownLevel;
    private bool shown;

    protected override void Start()
    {
        SceneValues.Expect(this, levels, nameof(levels));
        SceneValues.Expect(this, label, nameof(label));
    }

    protected override void LateUpdate()
    {
        if (levels is null || label is null) return;
        var level = levels.CurrentLevel;
        if (!ReferenceEquals(level, shownLevel))
        {
            shownLevel = level;
            label.Text = level?.GetComponent<LevelInfo>()?.hint ?? "";
        }
        bool show = label.Text.Length > 0 && ItemManager.Instance is not { isActiveItem: true };
        if (show == shown) return;
        shown = show;
        label.SceneObject.SetActive(show);
    }
}
