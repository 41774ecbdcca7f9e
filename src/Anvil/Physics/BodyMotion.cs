namespace Anvil;

/// <summary>
/// A rigid body's exact pose and motion as the physics holds them (radians, not degrees), taken by
/// <see cref="PhysicsWorld.CaptureMotion"/> and put back bit for bit by <see cref="PhysicsWorld.RestoreMotion"/>.
/// </summary>
/// <param name="Position">World position of the body's origin.</param>
/// <param name="Angle">World rotation in radians.</param>
/// <param name="Velocity">Linear velocity in world units per second.</param>
/// <param name="AngularVelocity">Angular velocity in radians per second.</param>
/// <param name="Awake">Whether the body was awake.</param>
public readonly record struct BodyMotion(Vector2 Position, float Angle, Vector2 Velocity, float AngularVelocity, bool Awake);
