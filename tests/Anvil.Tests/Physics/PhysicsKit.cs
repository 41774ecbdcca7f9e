/*
 * Builds bodies and colliders for the physics tests, steps the host in whole fixed steps and
 * records contact calls. Box and Circle both go through Body, which creates, places and, if asked,
 * gives the object its rigid body before the collider is attached. ContactLog is added to an
 * object under test and keeps what it hears in call order, so a test can compare the lists after
 * stepping.
 */
using System.Numerics;
using Anvil;
using Anvil.Tests.Core;

namespace Anvil.Tests.Physics;

/// <summary>Builds physics objects in code for the physics tests.</summary>
internal static class PhysicsKit
{
    /// <summary>A headless host with an empty scene; its world starts with the default layer setup.</summary>
    public static HeadlessHost Start() => TestScene.Start();

    /// <summary>
    /// Gives a dynamic body by default, whereas Circle gives none; pass null for a collider without
    /// a rigid body of its own.
    /// </summary>
    public static SceneObject Box(string name, Vector2 position, Vector2 size, RigidbodyType2D? body = RigidbodyType2D.Dynamic,
        int layer = 0, bool trigger = false, Transform? parent = null)
    {
        var obj = Body(name, position, body, layer, parent);
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return obj;
    }

    public static SceneObject Circle(string name, Vector2 position, float radius, RigidbodyType2D? body = null,
        int layer = 0, bool trigger = false, Transform? parent = null)
    {
        var obj = Body(name, position, body, layer, parent);
        var circle = obj.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        circle.IsTrigger = trigger;
        return obj;
    }

    /// <summary>An object at a world position, with a rigid body of the given type unless null.</summary>
    public static SceneObject Body(string name, Vector2 position, RigidbodyType2D? body, int layer = 0, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent) { Layer = layer };
        // Set after the parent is in place, so the position is a world position whatever the
        // parent's pose.
        obj.Transform.Position = new Vector3(position, 0);
        if (body is { } type) obj.AddComponent<Rigidbody2D>().BodyType = type;
        return obj;
    }

    /// <summary>Runs whole fixed steps: frames of exactly 0.02 s.</summary>
    public static void Steps(this HeadlessHost host, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            // Passing exactly one fixed step as the frame time makes a frame run one step, so a
            // count of frames is a count of steps.
            host.Engine.Update(EngineTime.DefaultFixedDeltaTime);
            host.Engine.EndFrame();
        }
    }

    public static Vector2 XY(this Transform t) => new(t.Position.X, t.Position.Y);
}

/// <summary>Records the contact call-ins its object receives.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Calls = new();
    public readonly List<Vector2> RelativeVelocities = new();
    public readonly List<Vector2> Normals = new();
    public Action<ContactLog>? OnEnter { get; set; }

    protected internal override void OnCollisionEnter2D(Collision2D collision)
    {
        Calls.Add("enter " + collision.SceneObject.Name);
        RelativeVelocities.Add(collision.RelativeVelocity);
        // Added only when there is a contact, so an index here need not match the one in
        // RelativeVelocities.
        if (collision.ContactCount > 0) Normals.Add(collision.GetContact(0).Normal);
        // Runs last, so the callback already finds this contact in the lists.
        OnEnter?.Invoke(this);
    }

    protected internal override void OnCollisionExit2D(Collision2D collision) => Calls.Add("exit " + collision.SceneObject.Name);

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        Calls.Add("trigger enter " + other.Name);
        OnEnter?.Invoke(this);
    }

    protected internal override void OnTriggerExit2D(Collider2D other) => Calls.Add("trigger exit " + other.Name);
}
