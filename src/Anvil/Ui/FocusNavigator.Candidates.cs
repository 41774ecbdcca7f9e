namespace Anvil;

public sealed partial class FocusNavigator
{
    /// <summary>One stop of the focus: a button, or the area (no button), and where it is on screen.</summary>
    private readonly record struct Stop(Button? Button, Rect Rect);

    // Reused on every gathering, so a key press allocates nothing once they have grown.
    private readonly List<Stop> entries = new();

    // Where a tap is tried on a button: its centre first, then towards its sides (a child may cover the centre).
    private static readonly Vector2[] Probes = [new(0.5f, 0.5f), new(0.25f, 0.5f), new(0.75f, 0.5f), new(0.5f, 0.25f), new(0.5f, 0.75f)];

    /// <summary>The buttons a tap could reach now (and the area when asked and open), in reading order.</summary>
    private void Gather(bool includeArea)
    {
        entries.Clear();
        var suspension = engine.Suspension;
        if (suspension.IsSuspended)
        {
            if (suspension.InputCanvas is { } overlay && overlay.IsActiveAndEnabled) GatherBelow(overlay.SceneObject);
        }
        else
        {
            var canvases = ui.Canvases;
            for (int i = 0; i < canvases.Count; i++)
                if (canvases[i].IsActiveAndEnabled && canvases[i].IsRootCanvas) GatherBelow(canvases[i].SceneObject);
        }
        if (includeArea && AreaOpen) entries.Add(new Stop(null, AreaRect()));
        SortReading();
    }

    private void GatherBelow(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        if (obj.GetComponent<Button>() is { } button && Reachable(button, out var rect)) entries.Add(new Stop(button, rect));
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) GatherBelow(t.GetChild(i).SceneObject);
    }

    private bool IsReachable(Button? button)
    {
        if (!Reachable(button, out var rect)) return false;
        focusedRect = rect;
        return true;
    }

    /// <summary>Interactable, on screen, and a tap at one of its probe points would land on it.</summary>
    private bool Reachable(Button? button, out Rect rect)
    {
        rect = default;
        if (button is null || button.IsDestroyed || !button.IsInteractable() || button.GetComponent<FocusSkip>() is { Enabled: true }) return false;
        var node = UiNode.Resolve(button.SceneObject);
        // A panel faded out to nothing still stops taps, but there is nothing to see to press.
        if (node.Alpha <= 0f) return false;
        rect = node.ScreenRect;
        var screen = engine.Display;
        if (rect.Width < 1 || rect.Height < 1 || rect.XMax <= 0 || rect.YMax <= 0 || rect.X >= screen.Width || rect.Y >= screen.Height) return false;
        var suspension = engine.Suspension;
        foreach (var probe in Probes)
        {
            var p = new Vector2(
                Math.Clamp(rect.X + probe.X * rect.Width, 0, screen.Width - 1),
                Math.Clamp(rect.Y + probe.Y * rect.Height, 0, screen.Height - 1));
            var hit = suspension.IsSuspended ? ui.HitTest(suspension.InputCanvas, p) : ui.HitTest(p);
            if (hit is not null && UiSystem.FindButton(hit) == button) return true;
        }
        return false;
    }

    private int IndexOf(Button? button)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Button == button && (button is not null || AreaHoldsFocus)) return i;
        return -1;
    }

    /// <summary>
    /// The stop nearest to <paramref name="from"/> in the direction of an arrow: its centre must lie that
    /// way, within a cone unless the two overlap sideways; distance along the arrow counts once, sideways
    /// misses (beyond overlapping) twice, and the sideways offset of the centres half. -1 when there is none.
    /// </summary>
    private int Nearest(Rect from, FocusMove move, int except)
    {
        var axis = move switch
        {
            FocusMove.Left => new Vector2(-1, 0),
            FocusMove.Right => new Vector2(1, 0),
            FocusMove.Up => new Vector2(0, -1),
            _ => new Vector2(0, 1),
        };
        bool horizontal = axis.Y == 0;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < entries.Count; i++)
        {
            if (i == except) continue;
            var r = entries[i].Rect;
            float along = Vector2.Dot(r.Center - from.Center, axis);
            if (along <= 1f) continue;
            float miss = horizontal ? Gap(from.Y, from.YMax, r.Y, r.YMax) : Gap(from.X, from.XMax, r.X, r.XMax);
            float offset = horizontal ? MathF.Abs(r.Center.Y - from.Center.Y) : MathF.Abs(r.Center.X - from.Center.X);
            // Off to the side by more than twice as far as it lies ahead is not that way at all.
            if (miss > 0 && offset > 2f * along) continue;
            float score = along + 2f * miss + 0.5f * offset;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    private static float Gap(float a0, float a1, float b0, float b1) => MathF.Max(0, MathF.Max(b0 - a1, a0 - b1));

    /// <summary>
    /// Rows top to bottom, left to right within a row; a stop starts a new row when its centre lies below
    /// the middle of the row's first stop's lower half. Insertion sorts: stable, allocation-free, short lists.
    /// </summary>
    private void SortReading()
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        InsertionSort(span, byX: false);
        int start = 0;
        while (start < span.Length)
        {
            var head = span[start].Rect;
            int end = start + 1;
            while (end < span.Length && span[end].Rect.Center.Y - head.Center.Y <= head.Height / 2) end++;
            InsertionSort(span[start..end], byX: true);
            start = end;
        }
    }

    private static void InsertionSort(Span<Stop> span, bool byX)
    {
        for (int i = 1; i < span.Length; i++)
        {
            var s = span[i];
            float key = byX ? s.Rect.Center.X : s.Rect.Center.Y;
            int j = i - 1;
            while (j >= 0 && (byX ? span[j].Rect.Center.X : span[j].Rect.Center.Y) > key)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = s;
        }
    }

    /// <summary>The ring round the focused button, over every canvas; nothing while it is hidden or the area holds the focus.</summary>
    internal void Collect(DrawList list)
    {
        if (!Enabled || !Visible || Focused is not { } button || !button.SceneObject.ActiveInHierarchy) return;
        var node = UiNode.Resolve(button.SceneObject);
        var rect = node.ScreenRect;
        float scale = MathF.Min(MathF.Abs(node.Content.Scale.X), MathF.Abs(node.Content.Scale.Y));
        float corner = (button.TargetGraphic ?? button.GetComponent<Graphic>()) is Image image ? image.CornerRadius * scale : 0f;
        AddRing(list, rect, corner, RingMargin + RingWidth * 0.5f, RingWidth * 2f, RingEdgeColor);
        AddRing(list, rect, corner, RingMargin, RingWidth, RingColor);
    }

    private static void AddRing(DrawList list, Rect rect, float corner, float margin, float width, Color color)
    {
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Box,
            Space = DrawSpace.Screen,
            Position = rect.Center,
            Size = new Vector2(rect.Width + 2 * margin, rect.Height + 2 * margin),
            CornerRadius = corner + margin,
            Color = new Color(0, 0, 0, 0),
            OutlineColor = color,
            OutlineWidth = width,
            Fill = 1f,
        });
    }
}
