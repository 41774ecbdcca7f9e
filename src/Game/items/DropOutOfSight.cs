using Anvil;

/// <summary>Removes a falling object once it has dropped out of sight below the board, so a bomb that misses every plate does not fall for ever.</summary>
public sealed class DropOutOfSight : Component
{
    /// <summary>World y below which the object is destroyed.</summary>
    public float bottom = Zarvek.ScrewBoard.FallenLine * 2f;

    protected override void Update()
    {
        if (Transform.Position.Y < bottom) SceneObject.Destroy();
    }
}
