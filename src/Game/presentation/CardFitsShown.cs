using Anvil;

/// <summary>
/// Keeps a card only as tall as what it shows: its compact height while none of its optional parts is
/// shown, its full height once one is (the rate-us card grows when a star brings up its answer).
/// Looked at after the frame's updates; the card changes only when that changes.
/// </summary>
public sealed class CardFitsShown : Component
{
    public UiRect? card;

    public float compactHeight, fullHeight;

    public SceneObject[] parts = [];

    private int shown = -1;

    protected override void LateUpdate()
    {
        if (card is null) return;
        int any = 0;
        foreach (var part in parts)
            if (part.IsAlive() && part.ActiveSelf) any = 1;
        if (any == shown) return;
        shown = any;
        card.SizeDelta = new System.Numerics.Vector2(card.SizeDelta.X, any == 1 ? fullHeight : compactHeight);
    }
}
