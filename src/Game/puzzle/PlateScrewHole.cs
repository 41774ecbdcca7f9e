using System.Numerics;
using Anvil;

namespace Zarvek;

/// <summary>A hole in a plate, child of the plate: free or passed through by a screw.</summary>
public sealed class PlateScrewHole : Component, IHole
{
    /// <summary>Size of every plate hole relative to its plate's parent, whatever the plate's own scale.</summary>
    public static readonly Vector3 HoleSize = new(1.2f, 1.2f, 1.2f);

    private Plate? plate;

    public bool hasCrew;

    public Screw? currentScrew;

    /// <summary>The hole's own look, drawn just above its plate.</summary>
    public Renderer? holeRenderer;

    public Plate? Plate
    {
        get => plate;
        set => plate = value;
    }

    public bool CanPin => !hasCrew;

    public void Pin(Screw screw)
    {
        currentScrew = screw;
        hasCrew = true;
    }

    public void UnPin()
    {
        currentScrew = null;
        hasCrew = false;
    }

    /// <summary>Lets go of the screw through this hole (a bomb hit the plate); the screw is hidden half a second later.</summary>
    public void GetBackScrew()
    {
        var screw = currentScrew;
        if (screw.IsAlive())
        {
            screw!.PlayAnimUnPin();
            screw.UnPin(false);
        }
        InvokeRealtime(() =>
        {
            if (screw.IsAlive()) screw!.SceneObject.SetActive(false);
        }, 0.5f);
    }

    public void ResizeScale()
    {
        if (plate is not null) plate.SetGlobalScale(HoleSize, Transform);
    }

    protected override void Start()
    {
        var plateLook = plate?.plateRenderer;
        if (plateLook is null || holeRenderer is null) return;
        holeRenderer.SortingLayer = plateLook.SortingLayer;
        holeRenderer.SortingOrder = plateLook.SortingOrder + 1;
    }
}
