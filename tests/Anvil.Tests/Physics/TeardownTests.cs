using System.Numerics;
using Anvil;

namespace Anvil.Tests.Physics;

/// <summary>A level of hinged plates closed in one go: nothing of it stays in the world, and the world plays on.</summary>
public class TeardownTests
{
    /// <summary>Makes a falling box when destroyed, as a closed level's pieces may (an effect, a drop).</summary>
    private sealed class DropsABoxWhenDestroyed : Component
    {
        public SceneObject? Dropped;

        protected internal override void OnDestroy() => Dropped = PhysicsKit.Box("dropped", new(30, 0), new(1, 1));
    }

    [Theory]
    [InlineData(false)] // the level holds every body, collider and joint
    [InlineData(true)]  // a floor outside the level stays
    public void A_closed_level_leaves_nothing_behind_and_what_is_left_or_made_meanwhile_plays_on(bool floorStays)
    {
        using var host = PhysicsKit.Start();
        var physics = host.Engine.Physics;
        var level = new SceneObject("level");
        PhysicsKit.Box("floor", new(10, -5), new(60, 1), body: null, parent: floorStays ? null : level.Transform);
        for (int i = 0; i < 30; i++)
        {
            var plate = PhysicsKit.Box("plate" + i, new(i * 2, 0), new(1.5f, 0.5f), parent: level.Transform);
            var screw = PhysicsKit.Circle("screw" + i, new(i * 2 - 0.5f, 0), 0.2f, RigidbodyType2D.Static, parent: level.Transform);
            screw.AddComponent<HingeJoint2D>().ConnectedBody = plate.GetComponent<Rigidbody2D>();
        }
        var dropper = new SceneObject("dropper", level.Transform).AddComponent<DropsABoxWhenDestroyed>();
        host.Steps(10);
        Assert.Equal(30, physics.JointCount);

        level.Destroy();
        host.Steps(1);

        Assert.Equal(0, physics.JointCount);
        Assert.Equal(floorStays ? 2 : 1, physics.ColliderCount);
        Assert.Equal(floorStays ? 2 : 1, physics.BodyCount);
        Assert.Null(physics.OverlapPoint(new Vector2(10, 0)));
        var dropped = dropper.Dropped!;
        Assert.Same(dropped.GetComponent<Collider2D>(), physics.OverlapPoint(new Vector2(30, dropped.Transform.Position.Y)));
        host.Steps(150);
        // It falls, onto the floor where the floor stayed.
        float y = dropped.Transform.Position.Y;
        if (floorStays) Assert.InRange(y, -4.6f, -3.9f);
        else Assert.True(y < -20, $"y = {y}");
    }
}
