/*
 * Drives a real window on a virtual display with synthetic pointer input and checks that a button
 * counts clicks shorter than a frame. A script component sends each step during a chosen frame,
 * the button's listener notes the frame it fired in, and the test reads that list once the run has
 * ended.
 */
using System.Numerics;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Gyrex.Tests.Support;

namespace Gyrex.Platform.Raylib.Tests;

public sealed class ShortClickWindowTests
{
    /// <summary>Sends its pointer steps from inside the frame loop, so each lands between two event polls.</summary>
    private sealed class PointerScript : Component
    {
        public readonly SortedDictionary<long, string[]> Steps = [];

        protected override void Update()
        {
            // Remove finds the step and takes it out in one call, so a step is sent once and
            // frames without an entry do nothing.
            if (Steps.Remove(Engine.Time.FrameCount, out var step))
            {
                SyntheticPointer.Send(step);
            }
        }
    }

    [PointerWindowFact]
    public void A_click_whose_press_and_release_fall_in_one_frame_still_clicks_a_button()
    {
        using var display = XvfbDisplay.Start();
        var engine = new Engine();
        engine.Service<EventSystem>();
        var clicks = new List<long>();
        var root = engine.Scene.CreateObject("ui");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().ReferenceResolution = new Vector2(1080f, 1920f);
        var target = engine.Scene.CreateObject("target", root);
        var rect = target.AddComponent<RectTransform>();
        // Corner anchors with a zero size delta stretch the button over its whole parent.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        target.AddComponent<Image>();
        target.AddComponent<Button>().OnClick.AddListener(() => clicks.Add(engine.Time.FrameCount));
        // The window opens centred on the display's 1280x1024 screen; its middle is the screen's.
        var script = engine.Scene.CreateObject("script").AddComponent<PointerScript>();
        script.Steps[20] = ["mousemove", "640", "512"];
        script.Steps[25] = ["click", "1"];
        script.Steps[35] = ["mousedown", "1"];
        script.Steps[45] = ["mouseup", "1"];
        // Two clicks in one frame, then two in frames that follow each other.
        script.Steps[55] = ["click", "--repeat", "2", "--delay", "5", "1"];
        script.Steps[65] = ["click", "1"];
        script.Steps[66] = ["click", "1"];

        var code = RaylibWindow.Run(engine, new RaylibWindowOptions { Width = 540, Height = 960, Frames = 90, IsMuted = true });

        Assert.Equal(0, code);
        // Steps 25, 45, 65 and 66 give one click each and step 55 gives two, so 4 + 2 = 6.
        Assert.Equal(6, clicks.Count);
        // A step sent in frame 25 is seen by a later poll, hence 26 at the earliest.
        Assert.InRange(clicks[0], 26, 28);
        Assert.InRange(clicks[1], 46, 48);
    }
}
