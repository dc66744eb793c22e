using System.Numerics;
using Gyrex.Platform.Physics;
using Gyrex.Platform.Scenes;

namespace Gyrex.Platform.Tests.Physics;

/// <summary>Records the contacts its object receives; optionally acts on them.</summary>
internal sealed class ContactRecorder : Component, ICollisionHandler, ITriggerHandler
{
    public List<string> Triggers { get; } = [];

    public List<Collision2D> Collisions { get; } = [];

    public Action<Collider2D>? OnTrigger { get; set; }

    void ITriggerHandler.OnTriggerBegin(Collider2D other)
    {
        Triggers.Add(other.Tag);
        OnTrigger?.Invoke(other);
    }

    void ICollisionHandler.OnCollisionBegin(Collision2D collision) => Collisions.Add(collision);
}

/// <summary>A headless engine with a physics world and helpers to build bodies the way the game does.</summary>
internal sealed class PhysicsScene
{
    public PhysicsScene()
    {
        Engine = new Engine();
        World = Engine.Service<PhysicsWorld>();
    }

    public Engine Engine { get; }

    public PhysicsWorld World { get; }

    public Scene Scene => Engine.Scene;

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.Frame(1 / 60.0);
        }
    }

    public GameObject Object(string name, Vector2 position, string tag = "Untagged", GameObject? parent = null)
    {
        var o = Scene.CreateObject(name, parent);
        o.Tag = tag;
        o.Transform.LocalPosition = new Vector3(position, 0);
        return o;
    }

    public (GameObject Ball, Rigidbody2D Body, ContactRecorder Recorder) Ball(Vector2 position, float radius = 0.2f, float mass = 1f)
    {
        var ball = Object("Ball", position, "Ball");
        var body = ball.AddComponent<Rigidbody2D>(b => { b.Mass = mass; b.GravityScale = 0f; });
        ball.AddComponent<CircleCollider2D>(c => { c.Radius = radius; c.Restitution = 1f; c.Friction = 0f; });
        return (ball, body, ball.AddComponent<ContactRecorder>());
    }

    /// <summary>A kinematic ring body at the origin with a wall of <paramref name="edges"/> edges on a child tagged "Wall".</summary>
    public (GameObject Ring, Rigidbody2D Body, GameObject Wall) Ring(float radius, int edges = 64)
    {
        var ring = Object("Ring", Vector2.Zero);
        var body = ring.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        var wall = Object("Wall", Vector2.Zero, "Wall", ring);
        wall.AddComponent<EdgeLoopCollider2D>(c => { c.SetRegularPolygon(edges, radius); c.Restitution = 1f; c.Friction = 0f; });
        return (ring, body, wall);
    }
}
