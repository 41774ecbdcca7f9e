using Anvil;

namespace Zarvek.Desktop;

/// <summary>A demo screw: a click on its head takes it out of the board, freeing the plates it held.</summary>
public sealed class DemoScrew : Component
{
    /// <summary>Head radius in world units; clicks a little outside still count.</summary>
    public float Radius { get; set; } = 0.3f;

    protected override void Update()
    {
        if (!Engine.Input.GetPointerDown()) return;
        var camera = Camera.Main;
        if (camera is null) return;
        var world = camera.ScreenToWorld(Engine.Input.PointerPosition);
        var p = Transform.Position;
        if (Vector2.Distance(world, new Vector2(p.X, p.Y)) > Radius * 1.4f) return;
        Log.Info($"{Name} taken out.");
        DemoPhysics.ReleaseScrew(Engine, new Vector2(p.X, p.Y));
        SceneObject.Destroy();
    }
}
