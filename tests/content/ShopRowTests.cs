/*
 * Builds the whole scene with GameFixture, opens the shop and works its rows with pointer presses,
 * then checks the rows' look against the stored selection and the gem balance. Both tests put
 * their gem count in the preferences first, call OpenShopOnBalls for the rows, and act on them
 * through Press. The rows come in child order: index 0 starts selected, index 1 starts unbought.
 */
using Gyrex.Content.Localization;
using Gyrex.Content.Widgets;
using Gyrex.Game.Wallet;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Tests;

/// <summary>The shop's rows in the built scene, pressed through the pointer as a player would.</summary>
public sealed class ShopRowTests
{
    private static List<SkinItemBase> OpenShopOnBalls(GameFixture f)
    {
        f.Game.Step(3);
        GameSceneTests.Click(f, "shop");
        f.Game.StepSeconds(0.5);
        var content = f.Refs.Shop.skinContentTransform;
        return [.. content.Children.Select(static row => row.GetComponent<SkinItemBase>()!)];
    }

    /// <summary>
    /// Press and release each get their own frame, so the UI sees the button go down and then up.
    /// The centre is read at the moment of the press, so the button must already be laid out.
    /// </summary>
    private static void Press(GameFixture f, Button button)
    {
        f.Input.PressPointer(button.RectTransform.ScreenRect.Center);
        f.Game.Step();
        f.Input.ReleasePointer();
        f.Game.Step();
    }

    /// <summary>
    /// Checks both labels, so a row showing the two at once, or neither, does not count as
    /// selected.
    /// </summary>
    private static bool ReadsSelected(SkinItemBase row) =>
        row.selectButton.GameObject.FindChild("SelectedLabel")!.ActiveSelf && !row.selectButton.GameObject.FindChild("Label")!.ActiveSelf;

    [Fact]
    public void The_selected_row_keeps_its_select_button_reading_selected_and_inert_and_the_look_moves_with_the_selection()
    {
        using var f = new GameFixture();
        f.Game.Prefs.SetInt("GemNumber", 500);
        var rows = OpenShopOnBalls(f);
        var (first, second) = (rows[0], rows[1]);
        Assert.True(first.selectButton.GameObject.ActiveSelf);
        Assert.True(ReadsSelected(first));
        Assert.False(first.selectButton.IsInteractable());

        // Buying alone does not select: the bought row swaps to a live select button that still
        // has to be pressed.
        Press(f, second.buyButton);
        Assert.True(second.selectButton.GameObject.ActiveSelf);
        Assert.False(ReadsSelected(second));
        Assert.True(second.selectButton.IsInteractable());

        Press(f, second.selectButton);
        Assert.Equal(second.skinKeyID, f.Game.Prefs.GetInt("CurrentSkinIndex"));
        Assert.True(ReadsSelected(second) && !second.selectButton.IsInteractable());
        Assert.False(ReadsSelected(first));
        Assert.True(first.selectButton.IsInteractable());
        // The one owned row that is not selected answers a press again.
        Press(f, first.selectButton);
        Assert.Equal(first.skinKeyID, f.Game.Prefs.GetInt("CurrentSkinIndex"));
        f.Game.AssertNoErrors();
    }

    [Theory]
    [InlineData("English", "Not enough gems")]
    [InlineData("Japanese", "ジェムが足りません")]
    public void A_buy_press_the_gems_cannot_pay_for_says_so_in_a_toast_and_a_paid_one_does_not(string language, string expected)
    {
        using var f = new GameFixture();
        LocalizationTable.For(f.Game.Engine).defaultLanguageID = language;
        f.Game.Prefs.SetInt("GemNumber", 0);
        var rows = OpenShopOnBalls(f);
        var toast = f.Refs.Notifications.notiPanel;
        Assert.False(toast.ActiveSelf);

        Press(f, rows[1].buyButton);
        Assert.True(toast.ActiveSelf);
        Assert.Equal(expected, f.Refs.Notifications.notiText.Text);
        Assert.True(rows[1].buyButton.GameObject.ActiveSelf);
        Assert.Equal(0, f.Refs.Wallet.NumberOfGem);
        // A tenth of a second past the toast's own time, so the check does not fall on the
        // boundary.
        f.Game.StepSeconds(ShortOfGemsNotice.ToastSeconds + 0.1);
        Assert.False(toast.ActiveSelf);

        // Exactly the price: bought, and no toast.
        f.Refs.Wallet.UpdateGemNumber(int.Parse(rows[1].priceText.Text, System.Globalization.CultureInfo.InvariantCulture));
        Press(f, rows[1].buyButton);
        Assert.False(rows[1].buyButton.GameObject.ActiveSelf);
        Assert.Equal(0, f.Refs.Wallet.NumberOfGem);
        // One more frame, so a toast raised late would be seen too.
        f.Game.Step();
        Assert.False(toast.ActiveSelf);
        f.Game.AssertNoErrors();
    }
}
