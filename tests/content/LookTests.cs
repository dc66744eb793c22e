/*
 * Checks that what is drawn agrees with what the rules do, by comparing sprites, positions and
 * scales with the state of thorns, ball and camera. The tests start a run through
 * GameSceneTests.Click or the bot, stop at a telling frame and look at the scene, often again
 * after an effect should have died away. Look and AssertLooks serve the thorn test, where a
 * thorn's IsRaised is the truth and its sprite has to follow. Exact equality is used where
 * something must return to rest or stand still.
 */
using System.Numerics;
using Gyrex.Content.Widgets;
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.Tests;

/// <summary>What a player sees answer the play: thorns that look as deadly as they are, a mark and a pop for every bounce, a death that reads, a home screen that moves.</summary>
public class LookTests
{
    [Fact]
    public void A_thorn_looks_deadly_exactly_while_its_trigger_is_on_even_while_its_spike_moves()
    {
        using var f = new GameFixture();
        f.Game.Step(3);
        GameSceneTests.Click(f, "circleMode");
        f.Game.StepSeconds(1.5);
        var thorns = f.Refs.Thorns.thornControllersList;
        // Makes sure a wave is up; with no thorn raised, the deadly half of the comparison would
        // go untested.
        Assert.Contains(thorns, t => t.IsRaised);
        AssertLooks(thorns);

        // A shield's hit lowers one thorn while the others stay up: that one looks harmless from the first frame of its sinking.
        var hit = thorns.First(t => t.IsRaised);
        hit.Hide();
        f.Game.Step();
        // Shows that this frame lies in the middle of the movement, where the sprite must already
        // follow the state and not the spike's height.
        Assert.True(hit.thornObj.Transform.LocalPosition.Y > hit.lowPos, "the spike has not finished sinking yet");
        AssertLooks(thorns);
        Assert.Same(Look(hit).harmless, hit.thornSprite.Sprite);

        // Rising is deadly from its first frame, before the spike stands.
        hit.Show();
        f.Game.Step();
        Assert.True(hit.thornObj.Transform.LocalPosition.Y < hit.highPos, "the spike has not finished rising yet");
        Assert.Same(Look(hit).deadly, hit.thornSprite.Sprite);
        // If both looks shared one sprite, the comparisons above would pass without proving
        // anything.
        Assert.NotSame(Look(hit).deadly, Look(hit).harmless);
    }

    [Fact]
    public void Every_bounce_ripples_the_wall_where_it_struck_and_pops_the_score()
    {
        using var f = new GameFixture(seed: 3);
        f.StartBot(seed: 3);
        var label = f.Refs.Game.ScoreText;
        var ripples = f.Refs.Ring.FindChild("WallMarks")!.GetComponent<WallRipples>()!;
        for (var point = 1; point <= 3; point++)
        {
            // Stops on the first frame that shows the point, while the ripple is fresh and the
            // ball still close to the wall.
            f.Game.StepUntil(() => f.Refs.Game.CurrentScore >= point, maxFrames: 60 * 30);
            var ball = f.Refs.Run.currentBallController!;
            var centre = f.Refs.Ring.Transform.Position;
            var shown = ripples.rings.Where(r => r.GameObject.ActiveSelf).Select(r => r.GameObject.Transform.Position).ToList();
            Assert.NotEmpty(shown);
            // On the wall, beside the ball that just left it.
            var nearest = shown.MinBy(p => Vector3.Distance(p, ball.Transform.Position));
            // The wall is a polygon whose sides touch the ring's radius and whose corners lie at
            // radius / cos(π / segments); with 8 sides a corner would be 1.082 radii out. The
            // limits span side to corner with a small margin.
            Assert.InRange(Vector3.Distance(nearest, centre), f.Tunables.Ring.Radius * 0.97f, f.Tunables.Ring.Radius / MathF.Cos(MathF.PI / f.Tunables.Ring.CircleWallSegments) * 1.01f);
            Assert.InRange(Vector3.Distance(nearest, ball.Transform.Position), 0f, f.Tunables.Ball.Radius * 1.5f);
            Assert.True(label.Transform.LocalScale.X > 1.1f, $"point {point}: the score did not pop");
        }
        // Shorter than the usual time between bounces, so the label can settle before another
        // point pops it again.
        f.Game.StepSeconds(0.3);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
    }

    [Fact]
    public void A_death_rings_the_thorn_that_killed_and_the_shaken_view_comes_back_to_its_place()
    {
        using var f = new GameFixture(seed: 5);
        var camera = f.Refs.Camera.Transform;
        // Taken before any frame runs, so it is the undisturbed place the shake has to return to.
        var rest = camera.LocalPosition;
        // Nobody steers: the thorns end the run.
        f.Game.Step(3);
        GameSceneTests.Click(f, "hexagonMode");
        // A null ball does not end the wait, so the frames before the launch are passed over; a
        // ball already destroyed counts as dead.
        f.Game.StepUntil(() => f.Refs.Run.currentBallController is { } b && (b.IsDead || !b.Exists()), maxFrames: 60 * 60);
        f.Game.Step(3);
        var death = f.Game.Scene.FindComponent<DeathMark>()!;
        Assert.NotNull(death.Fatal);
        Assert.True(death.Fatal!.IsRaised);
        // Searching again from the mark's place must give the same thorn, which ties the ring on
        // screen to the rule tested below.
        Assert.Same(death.Fatal, DeathMark.FindFatal(f.Refs.Thorns, death.Transform.Position));
        Assert.True(death.mark.GameObject.ActiveSelf);
        Assert.NotEqual(rest, camera.LocalPosition);
        f.Game.StepSeconds(1.5);
        Assert.Equal(rest, camera.LocalPosition);
    }

    [Fact]
    public void The_fatal_thorn_is_the_nearest_raised_one_or_the_nearest_of_all_when_the_wave_has_just_sunk()
    {
        using var f = new GameFixture();
        f.Game.Step(3);
        GameSceneTests.Click(f, "circleMode");
        f.Game.StepSeconds(1.5);
        var spawner = f.Refs.Thorns;
        var thorns = spawner.thornControllersList;
        // Lowers the whole wave, so that thorn 10 is the one raised thorn after the next line.
        spawner.HideThorn();
        thorns[10].Show();
        var beside = thorns[4].thornObj.Transform.Position;
        // The point is thorn 4's own spike, at distance zero, yet the raised thorn 10 wins: state
        // comes before distance.
        Assert.Same(thorns[10], DeathMark.FindFatal(spawner, beside));
        spawner.HideThorn();
        // With nothing raised, distance alone decides and thorn 4 is found.
        Assert.Same(thorns[4], DeathMark.FindFatal(spawner, beside));
        Assert.Null(DeathMark.FindFatal(null, beside));
    }

    [Fact]
    public void The_home_screen_moves_by_itself_and_its_ball_never_leaves_its_ring()
    {
        using var f = new GameFixture();
        var home = f.Refs.HomePanel.GameObject;
        var preview = home.FindChild("Preview")!;
        var spinner = preview.FindChild("Spinner")!.Transform;
        var bouncer = preview.GetComponent<PreviewBall>()!;
        var dust = f.Game.Scene.Find("Stars")!.FindChild("Dust")!.Transform;
        var startAngle = spinner.LocalAngle;
        var startDust = dust.LocalPosition;
        var bounces = 0;
        var lastRipple = float.MaxValue;
        for (var i = 0; i < 60 * 20; i++)
        {
            f.Game.Step();
            // Checked in each of the 1200 frames, because a ball that slips out briefly would be
            // missed by a look at the end; the 0.01 absorbs rounding.
            Assert.InRange(bouncer.ball.AnchoredPosition.Length(), 0f, bouncer.reach + 0.01f);
            // A ripple that starts again small is a new bounce.
            var ripple = bouncer.ripple.GameObject.ActiveSelf ? bouncer.ripple.RectTransform.SizeDelta.X : float.MaxValue;
            // A hidden ripple counts as infinitely large. Sizes of hidden, 10, 20, hidden, 10 give
            // two bounces, and so does a drop straight from 20 to 10.
            bounces += ripple < lastRipple ? 1 : 0;
            lastRipple = ripple;
        }
        Assert.True(bounces >= 5, $"the ball bounced {bounces} times in 20 seconds");
        Assert.NotEqual(startAngle, spinner.LocalAngle);
        Assert.NotEqual(startDust, dust.LocalPosition);
        Assert.True(f.Refs.HomePanel.Enable);

        // Under a run the hidden home screen rests: nothing of it moves for nobody to see.
        GameSceneTests.Click(f, "circleMode");
        f.Game.StepUntil(() => f.Refs.HomePanel.Alpha <= 0f, maxFrames: 120);
        // One more frame after the panel has faded lets the preview notice that it is hidden
        // before its pose is recorded.
        f.Game.Step();
        var angle = spinner.LocalAngle;
        var place = bouncer.ball.AnchoredPosition;
        f.Game.StepSeconds(1);
        Assert.Equal(angle, spinner.LocalAngle);
        Assert.Equal(place, bouncer.ball.AnchoredPosition);
    }

    private static ThornLook Look(ThornController thorn) => thorn.GetComponent<ThornLook>()!;

    /// <summary>
    /// Compares each thorn's current sprite with the one its state calls for; an empty list passes,
    /// so callers check first that there are thorns.
    /// </summary>
    private static void AssertLooks(IEnumerable<ThornController> thorns)
    {
        foreach (var thorn in thorns)
        {
            var look = Look(thorn);
            Assert.Same(thorn.IsRaised ? look.deadly : look.harmless, thorn.thornSprite.Sprite);
        }
    }
}
