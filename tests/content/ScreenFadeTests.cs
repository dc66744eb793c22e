using System.Numerics;
using Gyrex.Content.Widgets;
using Gyrex.Platform.Render;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Tests;

public class ScreenFadeTests
{
    /// <summary>Keeps the colour of everything drawn; text is measured as the headless game measures it.</summary>
    private sealed class ColourSurface : IDrawSurface
    {
        public readonly List<(string What, Color Colour)> Drawn = [];

        public int Width => 540;

        public int Height => 960;

        public void DrawSprite(Sprite sprite, in Matrix3x2 unitToScreen, Color tint) => Drawn.Add(("sprite " + sprite.Name, tint));

        public void FillQuad(in Matrix3x2 unitToScreen, Color color) => Drawn.Add(("quad", color));

        public void DrawText(string text, Vector2 position, float pixelSize, Color color) => Drawn.Add(("text " + text, color));

        public Vector2 MeasureText(string text, float pixelSize) => ApproximateTextMeasurer.Instance.Measure(text, pixelSize);

        public void PushClip(float x, float y, float width, float height) { }

        public void PopClip() { }
    }

    [Fact]
    public void Through_the_home_and_tutorial_cross_fade_every_graphic_fades_by_its_screens_opacity_alone()
    {
        using var f = new GameFixture();
        var home = f.Refs.HomePanel;
        f.Game.StepSeconds(1);
        // The home screen's ball and its ripple change their own colours; held still, only the fade does.
        home.GameObject.FindChild("Preview")!.GetComponent<PreviewBall>()!.Enabled = false;
        var leaving = Draw(f);
        GameSceneTests.Click(f, "tutorial");
        f.Game.StepUntil(() => home.Alpha < 0.6f, maxFrames: 60);
        // The home screen is built first, so its graphics come first in the frame.
        AssertFadedCopy(leaving, Draw(f), home.Alpha);

        f.Game.StepSeconds(1);
        GameSceneTests.Click(f, "tutorialDone");
        // Off every control: the row under the dismiss control is Ranking's now, and its hover tint is no fade.
        f.Input.MovePointer(new Vector2(5f, 5f));
        f.Game.StepUntil(() => home.Alpha > 0.4f, maxFrames: 60);
        var returning = Draw(f);
        var returningAlpha = home.Alpha;
        f.Game.StepSeconds(1);
        AssertFadedCopy(Draw(f), returning, returningAlpha);
    }

    /// <summary>
    /// Halfway through a fade, each of the screen's graphics is drawn in its resting colour with
    /// its resting opacity times the screen's: nothing stays opaque, nothing fades more.
    /// </summary>
    private static void AssertFadedCopy(List<(string What, Color Colour)> atRest, List<(string What, Color Colour)> midway, float screenAlpha)
    {
        Assert.InRange(screenAlpha, 0.25f, 0.75f);
        var ours = midway.Take(atRest.Count).ToList();
        Assert.Equal(atRest.Select(d => d.What), ours.Select(d => d.What));
        for (var i = 0; i < atRest.Count; i++)
        {
            var (what, full) = atRest[i];
            var seen = ours[i].Colour;
            var isFaded = MathF.Abs(seen.A - (full.A * screenAlpha)) < 0.02f;
            var isSameColour = MathF.Abs(seen.R - full.R) < 0.01f && MathF.Abs(seen.G - full.G) < 0.01f && MathF.Abs(seen.B - full.B) < 0.01f;
            Assert.True(isFaded && isSameColour, $"{what}: at rest {full}, drawn {seen} with its screen at {screenAlpha}");
        }
    }

    private static List<(string What, Color Colour)> Draw(GameFixture f)
    {
        var surface = new ColourSurface();
        f.Game.Engine.Service<UiCanvases>().Draw(surface);
        return surface.Drawn;
    }
}
