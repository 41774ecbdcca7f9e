namespace Anvil;

/// <summary>How a <see cref="LayoutGroup"/> arranges its children.</summary>
public enum LayoutKind : byte
{
    /// <summary>In a row, left to right, each child at its own size.</summary>
    Horizontal,
    /// <summary>In a column, top to bottom, each child at its own size.</summary>
    Vertical,
    /// <summary>In rows of equal cells of <see cref="LayoutGroup.CellSize"/>, filled left to right, then down.</summary>
    Grid,
}

/// <summary>Where a block of children sits inside the free space of its group.</summary>
public enum UiAlignment : byte
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>What fixes the number of columns of a grid.</summary>
public enum GridConstraint : byte
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    /// <summary><see cref="LayoutGroup.ConstraintCount"/> columns.</summary>
    FixedColumnCount,
    /// <summary><see cref="LayoutGroup.ConstraintCount"/> rows; the columns follow from the child count.</summary>
    FixedRowCount,
}

/// <summary>Insets from the edges of a rectangle, in screen units.</summary>
public readonly record struct UiPadding(float Left, float Top, float Right, float Bottom)
{
    /// <summary>The same inset on all four sides.</summary>
    public static UiPadding All(float inset) => new(inset, inset, inset, inset);
}

/// <summary>
/// Places the active children of its object in a row, a column or a grid, in sibling order. Children
/// are re-placed whenever the tree is painted, hit-tested or asked for a rectangle, so adding,
/// removing or hiding a child needs no call. A placed child is anchored at the group's top-left
/// corner; its own anchors and offsets are overwritten, its size kept (in a grid, set to the cell).
/// </summary>
public sealed class LayoutGroup : Component
{
    private LayoutKind kind = LayoutKind.Vertical;
    private Vector2 spacing;
    private UiPadding padding;
    private Vector2 cellSize = new(100, 100);
    private UiAlignment childAlignment = UiAlignment.UpperLeft;
    private GridConstraint constraint = GridConstraint.Flexible;
    private int constraintCount = 1;

    /// <summary>Row, column or grid.</summary>
    public LayoutKind Kind
    {
        get => kind;
        set => Set(ref kind, value);
    }

    /// <summary>Gap between neighbours: X between columns (rows use it), Y between rows (columns use it).</summary>
    public Vector2 Spacing
    {
        get => spacing;
        set => Set(ref spacing, value);
    }

    /// <summary>Free space kept inside the group's edges.</summary>
    public UiPadding Padding
    {
        get => padding;
        set => Set(ref padding, value);
    }

    /// <summary>Size of every grid cell.</summary>
    public Vector2 CellSize
    {
        get => cellSize;
        set => Set(ref cellSize, value);
    }

    /// <summary>Where the block of children sits when they leave space over.</summary>
    public UiAlignment ChildAlignment
    {
        get => childAlignment;
        set => Set(ref childAlignment, value);
    }

    /// <summary>What fixes a grid's column count.</summary>
    public GridConstraint Constraint
    {
        get => constraint;
        set => Set(ref constraint, value);
    }

    /// <summary>Columns or rows for the fixed constraints; at least 1.</summary>
    public int ConstraintCount
    {
        get => constraintCount;
        set => Set(ref constraintCount, value);
    }

    private void Set<T>(ref T field, T value) => UiSystem.SetLayout(this, ref field, value);

    /// <summary>Places the children inside <paramref name="area"/>, this object's rectangle before scaling.</summary>
    internal void Arrange(Rect area)
    {
        var pad = Padding;
        var inner = new Vector2(MathF.Max(0, area.Width - pad.Left - pad.Right), MathF.Max(0, area.Height - pad.Top - pad.Bottom));
        var align = new Vector2((int)ChildAlignment % 3 * 0.5f, (int)ChildAlignment / 3 * 0.5f);

        int count = 0;
        var total = Vector2.Zero;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Placed(i) is not { } rect) continue;
            var size = Kind == LayoutKind.Grid ? CellSize : SizeOf(rect.LayoutIn(area));
            total = Kind == LayoutKind.Horizontal
                ? new Vector2(total.X + size.X, MathF.Max(total.Y, size.Y))
                : new Vector2(MathF.Max(total.X, size.X), total.Y + size.Y);
            count++;
        }
        if (count == 0) return;

        if (Kind == LayoutKind.Grid)
        {
            ArrangeGrid(count, inner, align);
            return;
        }

        bool row = Kind == LayoutKind.Horizontal;
        float gaps = (count - 1) * (row ? Spacing.X : Spacing.Y);
        float along = (row ? pad.Left : pad.Top) + ((row ? inner.X : inner.Y) - (row ? total.X : total.Y) - gaps) * (row ? align.X : align.Y);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Placed(i) is not { } rect) continue;
            var size = SizeOf(rect.LayoutIn(area));
            Vector2 at = row
                ? new Vector2(along, pad.Top + (inner.Y - size.Y) * align.Y)
                : new Vector2(pad.Left + (inner.X - size.X) * align.X, along);
            Place(rect, at, size);
            along += (row ? size.X + Spacing.X : size.Y + Spacing.Y);
        }
    }

    private void ArrangeGrid(int count, Vector2 inner, Vector2 align)
    {
        var cell = CellSize;
        int fixedCount = Math.Max(1, ConstraintCount);
        int columns = Constraint switch
        {
            GridConstraint.FixedColumnCount => fixedCount,
            GridConstraint.FixedRowCount => (count + fixedCount - 1) / fixedCount,
            _ => Math.Max(1, (int)MathF.Floor((inner.X + Spacing.X + 0.001f) / MathF.Max(0.001f, cell.X + Spacing.X))),
        };
        int usedColumns = Math.Min(columns, count);
        int rows = (count + columns - 1) / columns;
        var block = new Vector2(
            usedColumns * cell.X + (usedColumns - 1) * Spacing.X,
            rows * cell.Y + (rows - 1) * Spacing.Y);
        var start = new Vector2(Padding.Left, Padding.Top) + (inner - block) * align;

        int n = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Placed(i) is not { } rect) continue;
            var at = start + new Vector2(n % columns * (cell.X + Spacing.X), n / columns * (cell.Y + Spacing.Y));
            Place(rect, at, cell);
            n++;
        }
    }

    /// <summary>The rectangle of child <paramref name="index"/> when the group places it.</summary>
    private UiRect? Placed(int index)
    {
        var obj = Transform.GetChild(index).SceneObject;
        return obj.ActiveSelf && !obj.IsDestroyed ? obj.GetComponent<UiRect>() : null;
    }

    private static Vector2 SizeOf(Rect r) => new(r.Width, r.Height);

    private static void Place(UiRect rect, Vector2 topLeft, Vector2 size)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.OffsetMin = topLeft;
        rect.OffsetMax = topLeft + size;
    }
}
