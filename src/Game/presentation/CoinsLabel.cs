using Anvil;

/// <summary>The coin balance on a label, shared by the HUD and the victory popup.</summary>
public static class CoinsLabel
{
    /// <summary>
    /// Shows the live record's coins on <paramref name="label"/>; without a record the label is left as it is.
    /// Cheap enough for every frame: the text is rebuilt only when the number changes.
    /// </summary>
    public static void Show(TextLabel? label)
    {
        var save = SaveData.Instance;
        if (save is null || label is null) return;
        label.SetNumber(save.Coins);
    }
}
