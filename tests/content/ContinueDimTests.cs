/*
 * Opens and closes the continue offer and follows the image that dims the screen behind it.
 * Opening is sampled twice, in mid-fade and at full strength; closing is sampled after every frame
 * until the panel is inactive. Raycasts near a corner show whether the dimming takes touches.
 */
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Tests;

public class ContinueDimTests
{
    [Fact]
    public void The_offers_dimming_covers_the_screen_while_it_fades_in_and_out_and_never_shrinks()
    {
        using var f = new GameFixture();
        var r = f.Refs;
        f.Game.StepSeconds(0.5);
        r.Wallet.UpdateGemNumber(80);
        r.Continue.countToShow = 2;
        var screen = new UiRect(0f, 0f, f.Game.Engine.Screen.Width, f.Game.Engine.Screen.Height);
        var dim = f.Game.Scene.Find("UI")!.FindChild("ContinueOffer")!.FindChild("Dim")!.GetComponent<Image>()!;
        var full = Gyrex.Content.Art.Palette.Dim.A;
        Assert.False(dim.GameObject.ActiveInHierarchy);

        r.Continue.ShowContinuePanel();
        f.Game.Step(3);
        // After three frames the fade must have begun but not ended; a dimming that jumps straight
        // to full strength fails here.
        Assert.InRange(dim.Color.A, 0.01f, full * 0.9f);
        f.Game.StepSeconds(1);
        Assert.Equal(full, dim.Color.A, 3);
        Assert.Same(dim, f.Game.Engine.Service<UiCanvases>().Raycast(new System.Numerics.Vector2(10f, 10f)));

        r.Continue.OnClose();
        var seen = new List<float>();
        while (r.ContinuePanel.ActiveSelf)
        {
            f.Game.Step();
            if (dim.GameObject.ActiveInHierarchy)
            {
                var rect = dim.RectTransform.ScreenRect;
                Assert.True(rect.X <= screen.X && rect.Y <= screen.Y && rect.XMax >= screen.XMax && rect.YMax >= screen.YMax, $"the dimming shrank to {rect}");
                seen.Add(dim.Color.A);
            }
        }
        // It thinned out step by step and is gone with the panel, letting touches through.
        Assert.True(seen.Count >= 10);
        Assert.Contains(seen, a => a > full * 0.2f && a < full * 0.8f);
        // The list must equal itself sorted downwards, so the opacity may pause but not rise: 0.6,
        // 0.4, 0.4 passes and 0.4, 0.5 fails.
        Assert.Equal(seen.OrderByDescending(a => a), seen);
        Assert.False(dim.GameObject.ActiveInHierarchy);
        Assert.NotSame(dim, f.Game.Engine.Service<UiCanvases>().Raycast(new System.Numerics.Vector2(10f, 10f)));
    }
}
