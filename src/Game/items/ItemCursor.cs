using System.Numerics;
using Anvil;

/// <summary>
/// Shows what the next tap does while an item is armed: the item's picture follows the pointer over
/// the board, bright over something it would act on and faint elsewhere.
/// </summary>
public sealed class ItemCursor : Component
{
    public const float FaintAlpha = 0.4f;

    public Item? item;

    /// <summary>The object that carries the picture; shown only while the item is armed.</summary>
    public SceneObject? look;

    /// <summary>The picture's shapes, made faint when nothing is under the pointer.</summary>
    public readonly List<ShapeRenderer> shapes = new();

    private readonly List<Color> colours = new();
    private bool shown, bright;
    private Action? wake;

    protected override void Start()
    {
        foreach (var shape in shapes) colours.Add(shape.FillColor);
        look?.SetActive(false);
        // Disarmed, it has nothing to follow until the item is armed.
        wake ??= Wake;
        if (item is not null) item.ArmedChanged += wake;
    }

    protected override void OnDestroy()
    {
        if (wake is not null && item is not null) item.ArmedChanged -= wake;
    }

    private void Wake() => Idle = false;

    protected override void LateUpdate()
    {
        bool armed = item.IsAlive() && item!.active && Camera.Main is not null;
        bool justArmed = armed && !shown;
        if (armed != shown)
        {
            shown = armed;
            look?.SetActive(armed);
        }
        if (!armed)
        {
            Idle = true;
            return;
        }
        var point = Camera.Main!.ScreenToWorld(Engine.Input.PointerPosition);
        Transform.Position = new Vector3(point, Transform.Position.Z);
        bool over = !Engine.Ui.IsPointerOverUi(Engine.Input.PointerPosition) && item!.TargetAt(point) is not null;
        if (over != bright || justArmed) Tint(over);
    }

    private void Tint(bool over)
    {
        bright = over;
        for (int i = 0; i < shapes.Count && i < colours.Count; i++)
        {
            var c = colours[i];
            shapes[i].FillColor = over ? c : new Color(c.R, c.G, c.B, c.A * FaintAlpha);
        }
    }
}
