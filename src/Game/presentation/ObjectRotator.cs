using System.Numerics;
using Anvil;

/// <summary>A decorative spinner: turns its object about one axis at <see cref="RotarSpeed"/> degrees per second of scaled time.</summary>
public sealed class ObjectRotator : Component
{
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    public Axis RotateAxis = Axis.Z;

    /// <summary>Degrees per second of scaled time.</summary>
    public float RotarSpeed;

    /// <summary>The current angle, from 0 up to but not including 360.</summary>
    public float rotateDegree;

    /// <summary>The object's Euler angles when it started.</summary>
    public Vector3 OriginalRotate;

    protected override void Start() => OriginalRotate = Transform.LocalEulerAngles;

    protected override void Update()
    {
        rotateDegree = (rotateDegree + RotarSpeed * Time.DeltaTime) % 360f;
        if (rotateDegree < 0f) rotateDegree += 360f;
        var euler = OriginalRotate;
        switch (RotateAxis)
        {
            case Axis.Y: euler.Y = rotateDegree; break;
            case Axis.Z: euler.Z = rotateDegree; break;
            default: euler.X = rotateDegree; break;
        }
        Transform.LocalEulerAngles = euler;
    }
}
