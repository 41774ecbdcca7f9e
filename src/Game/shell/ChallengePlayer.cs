using System.Numerics;
using Anvil;

/// <summary>Moves the challenge's player object (the chosen screwdriver) to where the player taps the board.</summary>
public sealed class FollowTaps : Component
{
    public Camera? viewer;

    protected override void Update()
    {
        var input = Engine.Input;
        if (!input.GetPointerDown() || Engine.Ui.PointerOverUiThisFrame) return;
        var camera = viewer.IsAlive() ? viewer : Camera.Main;
        if (camera is null) return;
        Vector2 world = camera.ScreenToWorld(input.PointerPosition);
        var p = Transform.Position;
        Transform.Position = new Vector3(world.X, world.Y, p.Z);
    }
}
