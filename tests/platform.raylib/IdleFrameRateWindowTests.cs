using System.Numerics;
using Gyrex.Platform.Cameras;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;
using Gyrex.Tests.Support;

namespace Gyrex.Platform.Raylib.Tests;

public sealed class IdleFrameRateWindowTests
{
    /// <summary>Moves its object a little every frame and, when asked, reports that motion as idle decoration.</summary>
    private sealed class Drifter : Component
    {
        internal bool isIdle;

        protected override void Update() => Transform.LocalPosition += new Vector3(0.01f, 0f, 0f);

        protected override void LateUpdate() => Engine.Screen.IsOnlyIdleMotion = isIdle;
    }

    [WindowFact]
    public void A_window_shows_every_frame_that_changes_unless_the_game_calls_the_motion_idle()
    {
        using var display = XvfbDisplay.Start();
        var everyFrame = DrawnOf(isIdle: false);
        var idle = DrawnOf(isIdle: true);

        Assert.Equal(60, everyFrame);
        // Every third frame at 60 fps. A frame the pacer is late for on a busy machine is due at
        // once and shown, so only a wide band says "held back" without timing the machine.
        Assert.InRange(idle, 12, 52);
    }

    private static int DrawnOf(bool isIdle)
    {
        var engine = new Engine();
        var cam = engine.Scene.CreateObject("camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().BackgroundColor = new Color(0.05f, 0.05f, 0.1f);
        var dot = engine.Scene.CreateObject("dot");
        dot.AddComponent<SpriteRenderer>(r => r.Sprite = ProceduralArt.Disc("disc", 32, Color.White).ToSprite(32f));
        dot.AddComponent<Drifter>().isIdle = isIdle;
        var drawn = 0;
        RaylibWindow.Run(engine, new RaylibWindowOptions
        {
            Frames = 100,
            IsMuted = true,
            // The first frames count the pointer's first reading as input, and hold the full rate.
            AfterFrame = (frame, isDrawn) => drawn += frame > 40 && isDrawn ? 1 : 0,
        });
        return drawn;
    }
}
