/*
 * Plays runs against a game built by GameFixture and checks what each step leaves in the scene,
 * the score and the preferences. Start leaves a ball waiting and Launch returns one already in
 * play; most tests then hand out points by calling OnBallSuccess themselves instead of waiting for
 * bounces. Game time moves through Bed.Run, in seconds, and Bed.Step, so a delayed effect such as
 * a wave rising shows only after one of them. Tests that depend on chance pass a seed to the
 * fixture.
 */
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Log;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Gyrex.Game.Tests.Gameplay;

public class RunControllerTests
{
    /// <summary>
    /// Reads the flags at the moment of the call, so the count depends on how far the clock has run
    /// since the last point.
    /// </summary>
    private static int Raised(GameFixture f) => f.Thorns.thornControllersList.Count(t => t.IsRaised);

    [Fact]
    public void A_run_waits_one_second_with_its_ball_then_launches_it_and_raises_three_thorns()
    {
        using var f = new GameFixture();
        f.Start();

        // Held from before the launch, so that the later comparison proves the launched ball is
        // this object and not a second one.
        var waiting = f.Run.WaitingBall;
        Assert.True(waiting.Exists());
        Assert.Null(f.Run.currentBallController);
        Assert.Equal(0, Raised(f));
        Assert.True(f.Field.ActiveSelf);
        Assert.True(f.Game.PauseButton.ActiveSelf);
        Assert.True(f.Run.listShapeOfAllMode[0].ShapeObject.ActiveSelf);
        Assert.False(f.Run.listShapeOfAllMode[1].ShapeObject.ActiveSelf);

        // The two runs bracket the one-second wait: nothing is in play at 0.9 s, and the ball is
        // at 1.05 s.
        f.Bed.Run(0.9);
        Assert.Null(f.Run.currentBallController);
        f.Bed.Run(0.15);

        Assert.Same(waiting!.GetComponent<BallController>(), f.Run.currentBallController);
        Assert.Equal(3, f.Run.numberThornSpawnPerWave);
        Assert.Equal(3, Raised(f));
    }

    [Fact]
    public void Waves_grow_by_one_thorn_per_point_up_to_the_cap()
    {
        using var f = new GameFixture();
        f.Freeze(f.Launch());
        // Point 1 gives 3 + 1 = 4 thorns and point 30 reaches 33; the last five points check that
        // the number stays there.
        for (var point = 1; point <= 35; point++)
        {
            f.Run.OnBallSuccess();
            // The old wave drops inside the call, before the clock moves; the new one needs the
            // quarter second that follows.
            Assert.Equal(0, Raised(f));
            f.Bed.Run(0.25);
            Assert.Equal(Math.Min(33, 3 + point), Raised(f));
        }
        Assert.Equal(35, f.Game.CurrentScore);
    }

    [Fact]
    public void Two_quick_points_both_raise_the_newer_wave_and_both_stay_up()
    {
        using var f = new GameFixture(seed: 5);
        f.Freeze(f.Launch());
        f.Run.OnBallSuccess();
        // A single step keeps the second point inside the delay of the first one's wave, so two
        // raises are pending together.
        f.Bed.Step();
        f.Run.OnBallSuccess();
        f.Bed.Run(0.3);

        // 3 + 2 points makes a wave of 5. More than 5 up means both raises ran and picked partly
        // different thorns; the total depends on their overlap, so only a lower bound is checked,
        // under a fixed seed.
        Assert.Equal(5, f.Run.numberThornSpawnPerWave);
        Assert.True(Raised(f) > 5, $"only {Raised(f)} thorns up");
    }

    [Fact]
    public void A_coin_comes_at_the_first_point_and_again_only_once_the_last_was_collected()
    {
        using var f = new GameFixture(seed: 11);
        var ball = f.Launch();
        f.Freeze(ball);

        f.Run.OnBallSuccess();
        var first = f.Items.currentCoin;
        Assert.True(f.Items.HasCoin);

        f.Run.OnBallSuccess();
        Assert.Same(first, f.Items.currentCoin);

        f.MoveBallTo(ball, first!.Transform.Position);
        Assert.False(f.Items.HasCoin);
        Assert.Equal(1, f.Wallet.GetGemCollectedInWave);
        Assert.Equal(1, f.Bed.Engine.Prefs.GetInt("GemNumber"));
        Assert.Equal(1, f.Sounds("collect"));

        // Read before the next point, because the same coin object is moved and its old spot could
        // not be read afterwards.
        var collectedAt = first.Transform.LocalPosition;
        f.MoveBallTo(ball, new System.Numerics.Vector3(0f, 0f, 0f));
        f.Run.OnBallSuccess();
        Assert.True(f.Items.HasCoin);
        // The same coin, made once, comes back shown at a new spot.
        Assert.Same(first, f.Items.currentCoin);
        Assert.True(first.ActiveSelf);
        Assert.NotEqual(collectedAt, first.Transform.LocalPosition);
    }

    [Fact]
    public void Shields_never_come_before_point_six_and_then_about_nine_times_in_a_hundred()
    {
        using var f = new GameFixture(seed: 21);
        f.Freeze(f.Launch());
        for (var point = 1; point <= 5; point++)
        {
            f.Run.OnBallSuccess();
            Assert.False(f.Items.HasShield);
        }
        var shields = 0;
        // 2000 points at nine in a hundred give about 180 shields, and the accepted range is 50
        // either side. Each shield is cleared once counted, because one left in the ring would
        // block the next.
        for (var point = 6; point < 2006; point++)
        {
            f.Run.OnBallSuccess();
            if (f.Items.HasShield)
            {
                shields++;
                f.Items.ResetAllItems();
            }
        }
        Assert.InRange(shields, 130, 230);

        // While a shield is in the ring no other is placed.
        while (!f.Items.HasShield)
        {
            f.Run.OnBallSuccess();
        }
        var placed = f.Items.currentShield;
        for (var point = 0; point < 200; point++)
        {
            f.Run.OnBallSuccess();
        }
        Assert.Same(placed, f.Items.currentShield);
        Assert.True(f.Bed.HasLog(LogLevel.Debug, "XXXXX"));
    }

    /// <summary>
    /// Index 1 exists among the skins but not among the trails, so it selects skin 1 while the
    /// trail warns and falls back. 2, -1 and int.MaxValue lie outside both.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, false)]
    [InlineData(1, 1, false, true)]
    [InlineData(2, 0, true, true)]
    [InlineData(-1, 0, true, true)]
    [InlineData(int.MaxValue, 0, true, true)]
    public void The_stored_skin_selects_its_entry_and_one_outside_the_catalogue_selects_the_first(int stored, int used, bool skinWarns, bool trailWarns)
    {
        // The indexes are stored before the game is built, so its components find them from their
        // first read.
        using var f = new GameFixture(beforeBuild: bed =>
        {
            bed.Engine.Prefs.SetInt("CurrentSkinIndex", stored);
            bed.Engine.Prefs.SetInt("CurrentParticleIndex", stored);
        });
        f.Start();

        var model = f.Run.WaitingBall!.GetComponent<ModelHelper>()!;
        Assert.Equal(f.Skins.GetSkin(used).SkinColor, model.ballRenderer.Tint);
        // The same colour in each case: index 0 selects the first trail and the others fall back
        // to it.
        Assert.Equal(new Color(0f, 1f, 1f), model.tailPartical.StartColor);
        Assert.Equal(skinWarns, f.Bed.HasLog(LogLevel.Warning, "CurrentSkinIndex"));
        Assert.Equal(trailWarns, f.Bed.HasLog(LogLevel.Warning, "CurrentParticleIndex"));
    }

    [Fact]
    public void A_run_abandoned_in_its_first_second_leaves_no_ball_and_never_launches()
    {
        using var f = new GameFixture();
        f.Start();
        f.Bed.Run(0.5);
        f.Pause.OnPauseButtonClicked();
        f.Bed.Run(0.2);

        f.Pause.OnQuitClicked();
        f.Bed.Step();
        // Quitting has to undo the pause as well, or the next run would start with time still
        // stopped.
        Assert.Equal(1f, f.Bed.Engine.Time.TimeScale);
        Assert.Null(f.AnyBall);

        // Two more seconds pass the moment of launch, so a launch still scheduled after the quit
        // would show here.
        f.Bed.Run(2);
        Assert.Null(f.AnyBall);
        Assert.Null(f.Run.currentBallController);
        Assert.Equal(0, Raised(f));
        Assert.True(f.Home.Enable);
        Assert.False(f.Field.ActiveSelf);
    }

    [Fact]
    public void Quitting_from_pause_mid_run_leaves_nothing_behind_and_the_next_run_starts_at_zero()
    {
        using var f = new GameFixture();
        var ball = f.Launch();
        f.Freeze(ball);
        for (var i = 0; i < 7; i++)
        {
            f.Run.OnBallSuccess();
        }
        // Placed directly, since seven points give only a small chance of a shield.
        f.Items.SpawnShield();
        f.Pause.OnPauseButtonClicked();
        f.Pause.OnQuitClicked();
        f.Bed.Run(1);

        Assert.Null(f.AnyBall);
        Assert.Equal(0, Raised(f));
        // The pattern is also false for null, so a coin never made, hidden or destroyed passes.
        Assert.False(f.Items.currentCoin is { ActiveInHierarchy: true, IsDestroyed: false });
        Assert.False(f.Items.currentShield is { ActiveInHierarchy: true, IsDestroyed: false });
        Assert.False(f.ScoreScreen.Enable);
        Assert.Equal("0", f.Game.ScoreText.Text);

        f.Start();
        Assert.Equal(0, f.Game.CurrentScore);
        Assert.Equal(0, f.Run.score);
        Assert.Equal("0", f.Game.ScoreText.Text);
    }

    [Fact]
    public void Quitting_in_the_second_after_the_ball_died_brings_no_score_screen_later()
    {
        using var f = new GameFixture();
        var ball = f.Launch();
        f.Freeze(ball);
        f.Run.OnBallSuccess();
        // The wave must be up before a raised thorn is looked for, as FindIndex gives -1 when
        // there is none.
        f.Bed.Run(0.25);
        var thorn = f.TouchThorn(ball, f.Thorns.thornControllersList.FindIndex(t => t.IsRaised));
        // Stops inside the second between the ball's death and the score screen, with the thorn
        // still red.
        f.Bed.Run(0.4);
        Assert.Equal(Color.Red, thorn.thornSprite.Tint);

        f.Pause.OnPauseButtonClicked();
        f.Pause.OnQuitClicked();
        f.Bed.Step();
        Assert.DoesNotContain(f.Bed.Scene.Roots, o => o.Name == "Burst" && !o.IsDestroyed);
        f.Bed.Run(2);

        Assert.False(f.ScoreScreen.Enable);
        Assert.True(f.Home.Enable);
        // The run had a point, so a missing key shows that quitting stored no best.
        Assert.False(f.Bed.Engine.Prefs.HasKey("HighScore"));

        // The flash was cut short by the field going away; the next run must not start with a red thorn.
        f.Start();
        Assert.Equal(Color.White, thorn.thornSprite.Tint);
    }

    [Fact]
    public void A_double_click_on_a_mode_control_still_makes_one_ball()
    {
        using var f = new GameFixture();
        f.Start();
        f.Bed.Step();
        f.Start();
        // Just past the launch, before the ball can reach a thorn.
        f.Bed.Run(1.05);

        Assert.Single(f.Bed.Scene.Roots, o => o.CompareTag("Ball") && !o.IsDestroyed);
        Assert.NotNull(f.Ball);
    }

    [Fact]
    public void Replaying_a_mode_keeps_its_layout_and_switching_modes_rebuilds_it()
    {
        using var f = new GameFixture();
        f.Launch();
        var circle = f.Thorns.positionList;
        f.Game.OnQuitGameOnPlayState();
        // A marker set by hand: a replay that keeps the layout leaves it at 45, and building the
        // hexagon puts it back to 0.
        f.Thorns.spinObject.Transform.LocalAngle = 45f;

        f.Start();
        Assert.Same(circle, f.Thorns.positionList);
        Assert.Equal(45f, f.Thorns.spinObject.Transform.LocalAngle, 3);

        f.Game.OnQuitGameOnPlayState();
        f.Start("hexagonMode");
        Assert.NotSame(circle, f.Thorns.positionList);
        Assert.Equal(0f, f.Thorns.spinObject.Transform.LocalAngle, 3);
        Assert.True(f.Run.listShapeOfAllMode[1].ShapeObject.ActiveSelf);
        Assert.False(f.Run.listShapeOfAllMode[0].ShapeObject.ActiveSelf);
    }
}
