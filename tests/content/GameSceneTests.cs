/*
 * Drives the whole game scene without a window and checks what a player would meet: the home
 * screen, both modes, pause, score, leaderboard, name popup and tutorial. A test builds its own
 * GameFixture, sends input through Click or the scripted pointer, and steps the engine by frames
 * or seconds until the result should be there. Results are read from the scene references. Nothing
 * moves between steps, so a check made without stepping after an input sees the old state.
 * DataController's ad switch is static and outlives a fixture.
 */
using System.Numerics;
using Gyrex.Game.Gameplay;
using Gyrex.Game.Online;
using Gyrex.Platform.Cloud;
using Gyrex.Platform.Log;
using Gyrex.Platform.Physics;
using Gyrex.Tests.Support.Cloud;

namespace Gyrex.Content.Tests;

public class GameSceneTests
{
    [Fact]
    public void The_scene_builds_on_the_home_screen_with_every_screen_wired()
    {
        using var f = new GameFixture();
        f.Game.Step(3);
        var r = f.Refs;
        Assert.True(r.HomePanel.Enable);
        Assert.False(r.TutorialPanel.Enable || r.PlayPanel.Enable || r.ScorePanel.Enable || r.PausePopup.Enable);
        Assert.False(r.Field.ActiveSelf);
        Assert.Equal("0", r.Wallet._gemNumerText.Text);
        Assert.Equal(2, r.Run.listShapeOfAllMode.Count);
        // Controls of subsystems not built yet are absent; those of this build are present.
        foreach (var name in new[] { "circleMode", "hexagonMode", "tutorial", "exit", "pause", "resume", "quit", "replay", "home", "ranking", "rankingClose", "homeLeaderboard", "profile", "profileSave", "profileClose", "continue", "noThanks", "tutorialDone", "shop", "store", "storeWatch", "storeClose", "shopBack", "watchAds", "settings", "settingsClose", "help", "helpRate", "helpMoreGames", "helpClose", "popupOk" })
        {
            Assert.True(r.Buttons.ContainsKey(name), name);
        }
        // The game logic holds its own references to these controls; Same proves they are the very
        // objects the named buttons belong to, not look-alikes.
        Assert.Same(r.Buttons["ranking"].GameObject, r.Game.leaderBoardButton);
        Assert.Same(r.Buttons["watchAds"].GameObject, r.Game.watchAdsButton);
        Assert.False(r.Game.watchAdsButton!.ActiveSelf);
        // Localized labels were filled from the table.
        var subtitle = f.Game.Scene.Find("UI")!.FindChild("HomePanel")!.FindChild("Subtitle")!.GetComponent<Gyrex.Platform.Ui.TextLabel>()!;
        // The fixture chooses no language, so either translation is accepted below.
        Assert.Equal(f.Refs.Game.HomePanel.GameObject, subtitle.GameObject.Parent);
        Assert.Contains(subtitle.Text, new[] { "Turn the ring. Dodge the thorns.", "リングを回して、トゲをかわせ。" });
        f.Game.AssertNoErrors();
    }

    [Theory]
    [InlineData("circleMode", GameMode.Circle, 36)]
    [InlineData("hexagonMode", GameMode.HexCircle, 36)]
    public void A_mode_control_starts_a_run_in_its_shape(string control, GameMode mode, int places)
    {
        using var f = new GameFixture();
        f.Game.Step(3);
        Click(f, control);
        // Long enough for the panel change and the launch, since the checks below need a moving
        // ball and raised thorns.
        f.Game.StepSeconds(1.2);
        var r = f.Refs;
        Assert.Equal(mode, r.Game.CurrentGameMode);
        Assert.True(r.PlayPanel.Enable);
        Assert.Equal(places, r.Thorns.thornList.Count);
        // Single also proves that the other mode's shape is switched off.
        var shown = r.Run.listShapeOfAllMode.Single(s => s.ShapeObject.ActiveSelf);
        Assert.Equal(mode, shown.NameMode);
        Assert.Equal("Wall", shown.ShapeObject.Tag);
        Assert.NotNull(shown.ShapeObject.GetComponent<EdgeLoopCollider2D>());
        // Launched: a first wave of three places (the first comes with its neighbour) is up.
        Assert.NotNull(r.Run.currentBallController);
        Assert.InRange(r.Thorns.thornControllersList.Count(t => t.IsRaised), 3, 4);
        // The ball leaves along a diagonal at the opening speed the tunables give.
        var v = r.Run.currentBallController!.ballRigodbody.Velocity;
        // A push of StartPower along both axes has length StartPower times the root of 2; dividing
        // by mass gives speed, and the fraction scales it for the opening. With power 2, mass 1
        // and fraction 0.5 that is about 1.41. The comparison rounds to one decimal.
        var expected = Tunables.Default.Ball.StartPower * MathF.Sqrt(2f) / Tunables.Default.Ball.Mass * Tunables.Default.Ball.OpeningSpeedFraction;
        Assert.Equal(expected, v.Length(), 1);
    }

    [Fact]
    public void A_run_driven_by_swipes_ends_on_the_score_screen_with_its_points()
    {
        using var f = new GameFixture(seed: 99);
        f.Game.Step(3);
        Click(f, "circleMode");
        var r = f.Refs;
        // The swipes circle this screen point, so it must be the ring's centre for a pointer move
        // to count as a turn.
        var pivot = r.Camera.WorldToScreen(r.Ring.Transform.Position);
        // A person swiping round the ring now and then, without looking: sooner or later a thorn wins.
        var angle = -90f;
        var turned = 0f;
        var startAngle = r.Ring.Transform.Angle;
        // Runs for at most 7200 frames, two minutes at 60 a second. A full cycle lasts 90 frames:
        // press on 0, move 3 degrees on each of frames 1 to 29, which makes 87 degrees, release on
        // 30, then rest. The angle carries over, so the next swipe starts where the last one
        // ended.
        f.Game.StepUntil(() =>
        {
            var frame = f.Game.FrameCount % 90;
            if (frame == 0)
            {
                f.Input.PressPointer(pivot + Polar(160f, angle));
            }
            else if (frame < 30)
            {
                angle += 3f;
                turned += 3f;
                f.Input.MovePointer(pivot + Polar(160f, angle));
            }
            else if (frame == 30)
            {
                f.Input.ReleasePointer();
            }
            return r.ScorePanel.Enable;
        }, maxFrames: 60 * 120);
        Assert.True(r.ScorePanel.Enable, "the run never ended");
        // Guards against a run that ended with the swipes ignored: the ring itself must have
        // turned.
        Assert.NotEqual(startAngle, r.Ring.Transform.Angle);
        // The replay and home controls are not expected at once with the panel; they have 1.8
        // seconds to come up.
        f.Game.StepSeconds(1.8);
        Assert.True(r.Game.replayButton.ActiveSelf && r.Game.homeButton.ActiveSelf);
        Assert.Equal(r.Game.CurrentScore.ToString(System.Globalization.CultureInfo.InvariantCulture), r.Game.currentScoreText.Text);
        Assert.False(string.IsNullOrEmpty(r.Game.CongrateTextController.congrateText.Text));
        // Nothing of the run is left in the ring: the pickups, made once, are put away.
        Assert.DoesNotContain(r.Pickups.CircleMainTransform.Children, o => o.ActiveSelf);
        Assert.DoesNotContain(f.Game.Scene.Roots, o => o.Tag == "Ball");
        Assert.False(f.Game.HasLog(LogLevel.Error, ""));
    }

    [Fact]
    public void Pause_and_quit_through_the_buttons_return_home_with_nothing_left()
    {
        using var f = new GameFixture();
        f.Game.Step(3);
        Click(f, "circleMode");
        f.Game.StepSeconds(0.5);
        Click(f, "pause");
        f.Game.Step(20);
        // Twenty frames are stepped with the game stopped, which gives the popup time to appear.
        Assert.Equal(0f, f.Game.TimeScale);
        Assert.True(f.Refs.PausePopup.Enable);
        // Its transition runs on unscaled time, so the popup is fully in while the game stands still.
        Assert.Equal(1f, f.Refs.PausePopup.Alpha, 2);
        Click(f, "quit");
        f.Game.StepSeconds(2);
        // Quitting has to restore the time scale as well as change the screen, or the next run
        // would stand still.
        Assert.Equal(1f, f.Game.TimeScale);
        Assert.True(f.Refs.HomePanel.Enable);
        Assert.False(f.Refs.Field.ActiveSelf);
        Assert.DoesNotContain(f.Game.Scene.Roots, o => o.Tag == "Ball");
        f.Game.AssertNoErrors();
    }

    [Fact]
    public void A_new_best_is_posted_and_the_score_screens_third_control_shows_it_on_the_leaderboard()
    {
        using var f = new GameFixture(seed: 5);
        // As the game does on its own file: the run records its replay, and the game verifies its own best.
        Gyrex.Content.Replay.GameReplays.Record(f.Game.Engine);
        // Uses the same address as the fixture's cloud, so it sees the score the game posts. Being
        // declared after the fixture, it is disposed first, before the game and its cloud go.
        using var verifier = Gyrex.Content.Replay.BackgroundVerifier.StartFor(Platform.Cloud.CloudAddress.Parse(null, f.Game.DataFolder), new Platform.Cloud.CloudBackends(), f.Game.Log);
        f.Game.Step(3);
        var bot = f.StartBot();
        // The bot only turns the ring; the test presses the controls, so the bot cannot leave the
        // score screen before it is checked.
        bot.IsPressingButtons = false;
        Click(f, "circleMode");
        var ranking = f.Refs.Game.leaderBoardButton!;
        // The bot scores and is stopped after a few points, so the thorns end the run.
        f.Game.StepUntil(() => f.Refs.Game.CurrentScore >= 3, maxFrames: 60 * 120);
        bot.IsPlaying = false;
        // Active is not enough: the control grows in, and the click below needs it in place.
        f.Game.StepUntil(() => ranking.ActiveSelf && ranking.Transform.LocalScale.X > 0.999f, maxFrames: 60 * 120);
        // Read only now that the run is over, because the ball may have scored beyond 3 after the
        // bot stopped.
        var best = f.Refs.Game.CurrentScore;
        Assert.True(best > 0, "the run scored");
        // The entry appears only after background work, so this wait is limited in seconds and not
        // in frames.
        f.Game.StepUntil(() => f.Refs.Leaderboard.EntriesOf(GameMode.Circle).Count == 1, timeoutSeconds: 60);
        Click(f, "ranking");
        f.Game.StepSeconds(0.5);
        Assert.True(f.Refs.RankingPopup.Enable);
        var row = f.Refs.Leaderboard.listLeaderboardItems[0].GetComponent<LeaderBoardItem>()!;
        Assert.True(row.GameObject.ActiveInHierarchy);
        // No name was saved, hence Anonymous. The score goes through the game's own formatter, so
        // a change of number format does not break this test.
        Assert.Equal(("1.", "Anonymous", LeaderboardText.Score(best)), (row.orderText.Text, row.nameText.Text, row.scoreText.Text));
        Assert.Equal("1.", f.Refs.Leaderboard.playerItem.orderText.Text);
        // With one entry on the board the second row must be hidden, not left showing empty text.
        Assert.False(f.Refs.Leaderboard.listLeaderboardItems[1].ActiveSelf);
        Click(f, "rankingClose");
        f.Game.StepSeconds(0.5);
        Assert.False(f.Refs.RankingPopup.Enable);
        Assert.True(f.Refs.ScorePanel.Enable);
        f.Game.AssertNoErrors();
    }

    [Fact]
    public void The_interstitial_and_the_watch_video_popup_ask_the_remote_ad_switch()
    {
        using var f = new GameFixture();
        // Both objects follow the one static switch, which is expected to be on when the test
        // begins.
        Assert.True(f.Refs.Ads.isAdSwitchOn() && f.Refs.Rewards.isAdSwitchOn());
        try
        {
            DataController.IsMarlo = false;
            Assert.False(f.Refs.Ads.isAdSwitchOn() || f.Refs.Rewards.isAdSwitchOn());
        }
        finally
        {
            // Static state is shared with other tests in the process, so it is put back even when
            // the assertion fails.
            DataController.IsMarlo = true;
        }
    }

    [Fact]
    public void The_home_screen_opens_the_leaderboard_and_the_name_popup_whose_name_it_then_shows()
    {
        using var f = new GameFixture();
        f.Game.Step(3);
        Assert.Equal("Anonymous", f.Refs.WelcomeName.Text);
        Click(f, "homeLeaderboard");
        f.Game.StepSeconds(0.5);
        Assert.True(f.Refs.RankingPopup.Enable);
        Click(f, "rankingClose");
        f.Game.StepSeconds(0.5);

        Click(f, "profile");
        f.Game.StepSeconds(0.6);
        Assert.True(f.Refs.Profile.inforPopup.ActiveSelf);
        // Emptied first, so the saved name is exactly what is typed next.
        f.Refs.NameField.Text = "";
        f.Refs.NameField.Type("Ren");
        Click(f, "profileSave");
        f.Game.StepSeconds(0.5);
        Assert.False(f.Refs.Profile.inforPopup.ActiveSelf);
        Assert.Equal("Ren", f.Refs.WelcomeName.Text);
        // The label alone could be right for this session only; the stored preference is what a
        // later start can read.
        Assert.Equal("Ren", f.Game.Prefs.GetString("PlayerName"));
        f.Game.AssertNoErrors();
    }

    [Fact]
    public void The_leaderboard_says_no_scores_yet_and_no_place_only_once_the_board_has_answered()
    {
        SwitchableBackend? server = null;
        var backends = new CloudBackends();
        // The factory runs while the fixture is being built and hands the backend out through the
        // captured variable, which is why server can be used afterwards. It starts down, so the
        // first read of the board fails.
        backends.Register(CloudAddress.SqliteScheme, (address, _) => server = new SwitchableBackend(new SqliteCloudBackend(address.FilePath)) { IsDown = true });
        using var f = new GameFixture(cloudBackends: backends);
        Click(f, "homeLeaderboard");
        f.Game.StepSeconds(0.5);
        var card = f.Refs.RankingPopup.GameObject.FindChild("Card")!;
        string[] notes = ["leaderboard_loading", "leaderboard_offline", "leaderboard_unreachable", "leaderboard_empty"];
        // Lists the notes now visible. Comparing the whole list checks both that the right note
        // shows and that the other three are hidden.
        string[] Shown() => [.. notes.Where(n => card.FindChild(n)!.ActiveSelf)];

        var noPlace = f.Refs.Leaderboard.playerItem.GameObject.FindChild("NoPlace")!;

        f.Game.StepUntil(() => f.Refs.Leaderboard.StateOf(GameMode.Circle) == BoardState.Offline);
        // One more frame lets the card catch up with the state that has just changed.
        f.Game.Step();
        Assert.Equal(["leaderboard_offline"], Shown());
        Assert.False(noPlace.ActiveSelf, "the own row said the player has no entry before the board answered");

        // No control is pressed after the server returns, so the leaderboard has to ask again by
        // itself within the 60 seconds.
        server!.IsDown = false;
        f.Game.StepUntil(() => f.Refs.Leaderboard.StateOf(GameMode.Circle) == BoardState.Read, timeoutSeconds: 60);
        f.Game.Step();
        Assert.Equal(["leaderboard_empty"], Shown());
        Assert.True(noPlace.ActiveSelf);
    }

    [Fact]
    public void The_tutorial_opens_once_and_its_control_leaves_with_it()
    {
        using var f = new GameFixture();
        f.Game.Step(3);
        Click(f, "tutorial");
        f.Game.StepSeconds(0.5);
        Assert.True(f.Refs.TutorialPanel.Enable);
        // The panels must swap: a home screen left enabled under the tutorial would fail here.
        Assert.False(f.Refs.HomePanel.Enable);
        Click(f, "tutorialDone");
        f.Game.StepSeconds(0.5);
        Assert.False(f.Refs.TutorialPanel.Enable);
        Assert.True(f.Refs.HomePanel.Enable);
        // A second opening would do nothing, so the control that asks for one is gone.
        Assert.False(f.Refs.Buttons["tutorial"].GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tap_where_the_pause_control_sits_never_quits_from_the_home_screen()
    {
        using var f = new GameFixture();
        f.Game.Step(3);
        var pause = f.Refs.Buttons["pause"].RectTransform.ScreenRect;
        var exit = f.Refs.Buttons["exit"].RectTransform.ScreenRect;
        // Apart by more than a fingertip, so a tap aimed at one cannot catch the other.
        var gap = MathF.Max(MathF.Max(exit.X - pause.XMax, pause.X - exit.XMax), MathF.Max(exit.Y - pause.YMax, pause.Y - exit.YMax));
        // The gap is the larger of the distances along x and y, where an overlap counts as
        // negative. If pause spans x from 0 to 50 and exit from 120 to 170, the x terms are 70 and
        // -170, so the gap is at least 70 and passes.
        Assert.True(gap > 60f, $"pause {pause} and exit {exit} are {gap} px apart");
        f.Input.TapPointer(pause.Center);
        // Two frames let both the press and the release of the tap be handled before the quit
        // request is checked.
        f.Game.Step(2);
        Assert.False(f.Game.Engine.IsQuitRequested);
        Assert.True(f.Refs.HomePanel.Enable);
    }

    /// <summary>
    /// Presses a named control at its centre, with one frame for the press and one for the release,
    /// so the game sees them apart. The control must already be in place: the position is read
    /// once, before the press. What the click sets off usually needs more steps from the caller.
    /// </summary>
    internal static void Click(GameFixture f, string button)
    {
        var centre = f.Refs.Buttons[button].RectTransform.ScreenRect.Center;
        f.Input.PressPointer(centre);
        f.Game.Step();
        f.Input.ReleasePointer();
        f.Game.Step();
    }

    /// <summary>
    /// Angles run anticlockwise from the right with y upwards, so -90 degrees at radius 160 gives
    /// about (0, -160), straight below the centre.
    /// </summary>
    private static Vector2 Polar(float radius, float degrees) =>
        new(MathF.Cos(degrees * MathF.PI / 180f) * radius, MathF.Sin(degrees * MathF.PI / 180f) * radius);
}
