/*
 * Checks the reward popup through its timed states: a cover over the screen during the wait, a
 * message afterwards, the gem reward, and closing. The tests advance time with Run and look at
 * which panels are active. The wait and the closing run over several frames and belong to the
 * popup component, so destroying it must end both.
 */
using System.Numerics;
using Gyrex.Game.Wallet;
using Gyrex.Platform.Ui;

namespace Gyrex.Game.Tests.Wallet;

public class RewardManagerTests
{
    /// <summary>
    /// The component sits on the holder, which stays active while both panels start hidden. The
    /// panel needs a label below it, because the reward message is written there.
    /// </summary>
    private static RewardManager Popup(GameFixture f) => f.Bed.Build(scene =>
    {
        var holder = scene.CreateObject("RewardPopup");
        var manager = holder.AddComponent<RewardManager>();
        manager.blockScreen = scene.CreateObject("Block", holder);
        manager.blockScreen.SetActive(false);
        manager.notificationObject = scene.CreateObject("Panel", holder);
        scene.CreateObject("Text", manager.notificationObject).AddComponent<TextLabel>().Text = "No video";
        manager.notificationObject.SetActive(false);
        return manager;
    });

    [Fact]
    public void The_wait_covers_the_screen_for_36_waits_then_shows_the_message_for_a_second()
    {
        using var f = new GameFixture();
        var popup = Popup(f);
        f.Bed.Step();
        Assert.Same(popup, RewardManager.Instance);
        popup.OnWatchVideoClicked();
        Assert.True(popup.isShowRewardPanel);
        Assert.True(popup.blockScreen.ActiveSelf);

        // 35 waits of 0.2 s would end at 7.0 s; the single-precision sum needs a 36th.
        f.Bed.Run(7.1);
        // 36 waits of 0.2 s end at about 7.2 s, so the cover is still up at 7.1 s and gone at 7.25
        // s.
        Assert.True(popup.blockScreen.ActiveSelf);
        f.Bed.Run(0.15);
        Assert.False(popup.blockScreen.ActiveSelf);
        Assert.True(popup.notificationObject.ActiveSelf);
        f.Bed.Run(1.05);
        Assert.False(popup.notificationObject.ActiveSelf);
        // The wait running out does not clear the flag; OnClose does.
        Assert.True(popup.isShowRewardPanel);
    }

    [Fact]
    public void With_the_switch_off_the_cover_stays_until_closed_and_keeps_zero_scale_after()
    {
        using var f = new GameFixture(storedGems: 1);
        var popup = Popup(f);
        popup.isAdSwitchOn = static () => false;
        f.Bed.Step();
        popup.OnWatchVideoClicked();
        // Longer than the whole wait and message of the other case, about 8.2 s.
        f.Bed.Run(10);
        Assert.True(popup.blockScreen.ActiveSelf);

        // The reward adds 20 gems to the stored 1.
        popup.RewardWhenVideoExit();
        Assert.Equal(21, f.Wallet.NumberOfGem);
        Assert.Equal("You got 20 GEM", popup.notificationObject.GetComponentInChildren<TextLabel>(includeInactive: true)!.Text);

        popup.OnClose();
        f.Bed.Run(0.35);
        Assert.False(popup.isShowRewardPanel);
        Assert.False(popup.blockScreen.ActiveSelf);
        popup.OnWatchVideoClicked();
        Assert.True(popup.blockScreen.ActiveSelf);
        Assert.Equal(Vector3.Zero, popup.blockScreen.Transform.LocalScale);
    }

    [Fact]
    public void Destroying_the_popup_ends_its_wait_and_its_closing_so_the_panels_stay_as_they_are()
    {
        using var f = new GameFixture();
        var popup = Popup(f);
        f.Bed.Step();
        // Puts the wait and the closing in progress together before the popup is destroyed.
        popup.OnWatchVideoClicked();
        popup.OnClose();
        f.Bed.Step();
        var block = popup.blockScreen;
        // Only the component goes; its panels live on and can still be checked.
        f.Bed.Scene.Destroy(popup);
        f.Bed.Step();
        // Read after the step that follows the destruction, so that any later change would come
        // from a closing that is still running.
        var scale = block.Transform.LocalScale;
        f.Bed.Run(9);
        Assert.True(block.ActiveSelf);
        Assert.Equal(scale, block.Transform.LocalScale);
        Assert.False(popup.notificationObject.ActiveSelf);
    }
}
