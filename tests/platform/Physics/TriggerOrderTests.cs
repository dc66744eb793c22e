using System.Numerics;
using Gyrex.Platform.Physics;
using Gyrex.Platform.Scenes;

namespace Gyrex.Platform.Tests.Physics;

/// <summary>
/// The broad phase keeps a trigger's contact in the library only while the shapes are close.
/// Nothing that is told may change by it: every begin in the same step, and in the same order, as
/// with a contact kept for every pair of grown bounds.
/// </summary>
public sealed class TriggerOrderTests
{
    /// <summary>Writes every begin the ball receives, with the step it came in, into one shared log.</summary>
    private sealed class BeginLog : Component, ICollisionHandler, ITriggerHandler
    {
        public List<string> Lines { get; } = [];

        public PhysicsWorld World { get; set; } = null!;

        void ITriggerHandler.OnTriggerBegin(Collider2D other) => Lines.Add($"{World.StepCount} trigger {other.GameObject.Name}");

        void ICollisionHandler.OnCollisionBegin(Collision2D collision) =>
            Lines.Add($"{World.StepCount} hit {collision.GameObject.Name} {collision.Point.X:0.#####} {collision.Point.Y:0.#####}");
    }

    /// <summary>
    /// A turning ring with a wall and thorns along it that rise and sink in waves, and a fast ball
    /// bouncing inside, as in a run; the thorns do not kill it, so it meets many.
    /// </summary>
    private static (List<string> Lines, PhysicsScene Scene) Play(bool defers, int frames, Action<PhysicsScene, int>? everyFrame = null)
    {
        var s = new PhysicsScene();
        s.World.BroadPhase.DefersTriggerContacts = defers;
        const float radius = 2.2f;
        var (ring, ringBody, _) = s.Ring(radius, edges: 48);
        var thorns = new List<Collider2D>();
        for (var i = 0; i < 36; i++)
        {
            var angle = i * 10f;
            var thorn = s.Object("Thorn" + i, Vector2.Zero, "Thorn", ring);
            thorn.Transform.LocalRotation = Rotations.FromAngle(angle);
            var trigger = thorn.AddComponent<PolygonCollider2D>();
            trigger.SetPoints([new Vector2(-0.13f, radius), new Vector2(0.13f, radius), new Vector2(0f, radius - 0.2f)]);
            trigger.IsTrigger = true;
            thorns.Add(trigger);
        }
        var (ball, body, _) = s.Ball(new Vector2(0.3f, -0.1f), radius: 0.16f);
        body.IsContinuous = true;
        var log = ball.AddComponent<BeginLog>();
        log.World = s.World;
        body.AddImpulse(new Vector2(5.3f, 3.1f));
        var turn = 0f;
        for (var f = 0; f < frames; f++)
        {
            // Waves: a third of the thorns up at a time, moving on every half second.
            for (var i = 0; i < thorns.Count; i++)
            {
                thorns[i].Enabled = (i + (f / 30)) % 3 == 0;
            }
            turn += f % 200 < 100 ? 2.5f : -1.5f;
            ringBody.MoveRotation(turn);
            everyFrame?.Invoke(s, f);
            s.Frames(1);
        }
        return (log.Lines, s);
    }

    [Fact]
    public void Begins_come_in_the_same_steps_and_order_whether_trigger_contacts_wait_or_not()
    {
        var (waited, _) = Play(defers: true, frames: 2400);
        var (kept, _) = Play(defers: false, frames: 2400);

        Assert.Equal(kept, waited);
        // The case the order decides: a thorn and the wall met in one step.
        var steps = waited.GroupBy(l => l.Split(' ')[0]);
        Assert.Contains(steps, g => g.Any(l => l.Contains("trigger")) && g.Any(l => l.Contains("hit")));
        Assert.True(waited.Count(l => l.Contains("trigger")) > 20, $"{waited.Count(l => l.Contains("trigger"))} thorns met");
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_trigger_s_contact_waits_while_the_shapes_are_apart_and_the_begin_still_comes(bool defers, int contactsWhileApart)
    {
        var s = new PhysicsScene();
        s.World.BroadPhase.DefersTriggerContacts = defers;
        var box = s.Object("Box", new Vector2(1f, 0f), "Box");
        box.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(0.5f, 0.5f); c.IsTrigger = true; });
        // 0.05 apart: inside the grown bounds, not touching.
        var (_, body, log) = s.Ball(new Vector2(0.5f, 0f), radius: 0.2f);
        s.Frames(3);
        Assert.Equal(contactsWhileApart, s.World.LibraryContactCount);
        Assert.Empty(log.Triggers);

        body.Velocity = new Vector2(0.6f, 0f);
        s.Frames(10);
        Assert.Equal(["Box"], log.Triggers);
        Assert.Equal(1, s.World.LibraryContactCount);
    }
}
