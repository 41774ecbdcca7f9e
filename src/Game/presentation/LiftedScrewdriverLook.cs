using System.Numerics;
using Anvil;
using Zarvek;

/// <summary>
/// Draws the chosen player's screwdriver standing in the lifted screw's slot, tilted a little, while
/// a screw is lifted. A look only: it takes no taps and changes nothing in play.
/// </summary>
public sealed class LiftedScrewdriverLook : Renderer
{
    public ScrewPlayerInput? input;

    /// <summary>Where the tool stands while no screw is lifted; none, it is drawn only at a lifted screw.</summary>
    public Transform? RestAt;

    /// <summary>The look to draw; the scene sets it from the shell's chosen player.</summary>
    public ScrewdriverStyle Style = ScrewdriverStyle.All[0];

    /// <summary>Degrees the tool leans from upright.</summary>
    public float Lean = -18f;

    /// <summary>Size of the whole tool; 1 is the size drawn at a lifted screw in the puzzle scene.</summary>
    public float Scale = 1f;

    public override void Collect(DrawList list)
    {
        var screw = input?.SelectedScrew;
        var rest = RestAt.IsAlive() ? RestAt : null;
        if (screw is null && rest is null) return;
        var at = screw is null ? rest!.Position : (screw.boltsController?.trans_Bolts ?? screw.Transform).Position;
        var tip = new Vector2(at.X, at.Y);
        float angle = Lean * Mathf.Deg2Rad;
        var up = new Vector2(-MathF.Sin(angle), MathF.Cos(angle)) * Scale;

        float shaft = 1.3f * Style.ShaftLength;
        Part(list, tip + up * (shaft / 2), new Vector2(0.12f, shaft), ScrewdriverStyle.Steel, ScrewdriverStyle.SteelRim, 0.03f, 0);
        Part(list, tip + up * 0.04f, new Vector2(Style.CrossTip ? 0.2f : 0.26f, 0.08f), ScrewdriverStyle.Steel, ScrewdriverStyle.SteelRim, 0.02f, 1);
        Part(list, tip + up * (shaft + 0.08f), new Vector2(0.26f, 0.2f), ScrewdriverStyle.Steel, ScrewdriverStyle.SteelRim, 0.06f, 1);
        var handleCentre = tip + up * (shaft + 0.68f);
        Part(list, handleCentre, new Vector2(0.5f, 1.05f), Style.Handle, Style.Grip, 0.22f, 2);
        for (int i = -1; i <= 1; i++)
            Part(list, handleCentre + new Vector2(-up.Y, up.X) * (i * 0.13f), new Vector2(0.06f, 0.78f), Style.Grip, Style.Grip, 0.03f, 3);
    }

    private void Part(DrawList list, Vector2 centre, Vector2 size, Color fill, Color rim, float corner, int order)
    {
        var box = Command(DrawKind.Box);
        box.Position = centre;
        box.Rotation = Lean;
        box.Size = size * Scale;
        box.CornerRadius = corner * Scale;
        box.Color = fill;
        box.OutlineColor = rim;
        box.OutlineWidth = 0.025f;
        box.SortingOrder += order;
        list.Add(box);
    }
}
