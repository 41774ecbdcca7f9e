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
    private ItemManager? items;
    private Action? wake;

    protected override void Start()
    {
        SceneValues.Expect(this, levels, nameof(levels));
        SceneValues.Expect(this, label, nameof(label));
        // What it shows changes only with the level and with an item armed or disarmed.
        wake ??= Wake;
        if (levels is not null) levels.LevelChanged += wake;
        items = ItemManager.Instance;
        if (items is not null) items.ArmedChanged += wake;
    }

    protected override void OnDestroy()
    {
        if (wake is null) return;
        if (levels is not null) levels.LevelChanged -= wake;
        if (items is not null) items.ArmedChanged -= wake;
    }

    private void Wake() => Idle = false;

    protected override void LateUpdate()
    {
        if (levels is null || label is null) return;
        var level = levels.CurrentLevel;
        // A closed level is gone only at the end of its frame: until then there is more to see.
        Idle = level is not { IsDestroyPending: true };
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
