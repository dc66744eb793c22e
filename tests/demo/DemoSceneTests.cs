/*
 * Builds the demonstration scene in a windowless test game and steps it frame by frame. One test
 * leaves the ball alone for 20 seconds and compares its bounce count with the calls a silent audio
 * backend recorded. The other drags a scripted pointer round the ring's centre, once each way, and
 * compares the ring's angle with the sweep.
 */
using System.Numerics;
using Gyrex.Platform.Audio;
using Gyrex.Platform.Input;
using Gyrex.Platform.Log;
using Gyrex.Tests.Support;

namespace Gyrex.Demo.Tests;

public sealed class DemoSceneTests
{
    [Fact]
    public void Left_alone_the_ball_keeps_bouncing_inside_with_one_sound_per_bounce()
    {
        using var game = new TestGame(seed: 4);
        var audio = new SilentAudioBackend();
        // The recording backend goes in before the scene is built, so that sounds started during
        // the build are caught too.
        game.Engine.Service<AudioSystem>().UseBackend(audio);
        game.Build(_ => DemoScene.Build(game.Engine));
        var ball = game.Scene.FindComponent<DemoBall>()!;

        game.StepSeconds(20);

        game.AssertNoErrors();
        Assert.False(game.HasLog(LogLevel.Warning, "left the ring"));
        Assert.InRange(ball.Bounces, 10, 60);
        Assert.Equal(ball.Bounces, audio.Calls.Count(c => c.Operation == "Play" && c.ClipName.StartsWith("bounce", StringComparison.Ordinal)));
        Assert.Contains(audio.Calls, c => c is { ClipName: "demo music", IsLooping: true });
        Assert.InRange(ball.Transform.Position.Length(), 0f, DemoArt.RingRadius);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void Dragging_round_the_centre_turns_the_ring_by_the_angle_swept(int direction)
    {
        using var game = new TestGame();
        var input = new ScriptedInputSource();
        game.Engine.Service<InputSystem>().UseSource(input);
        game.Build(_ => DemoScene.Build(game.Engine));
        var ring = game.Scene.Find("Ring")!;
        game.Step();

        // A quarter circle of 200 px radius round the ring's centre on screen, in 30 steps.
        var centre = new Vector2(270f, 480f);
        input.PressPointer(centre + new Vector2(200f, 0f));
        game.Step();
        for (var i = 1; i <= 30; i++)
        {
            // Each step adds 3 degrees, so step 30 ends at 90, or at -90 for the other direction.
            var a = direction * i * MathF.PI / 2f / 30f;
            input.MovePointer(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 200f);
            game.Step();
        }
        input.ReleasePointer();
        game.Step(3);

        // The first step only starts the swipe, so a few degrees of the sweep go by unturned.
        var turned = ring.Transform.Angle > 180f ? ring.Transform.Angle - 360f : ring.Transform.Angle;
        // Multiplying by the direction lets one range serve both ways: an angle of 275 becomes -85
        // above, then 85 here.
        Assert.InRange(turned * direction, 80f, 91f);
    }
}
