/*
 * Checks that the gem wallet loads its balance from the preferences at start-up, then shows and
 * stores each change, with a separate count for gems collected in the wave. Loading happens in the
 * first step after building, so a test must store its starting balance before that step.
 */
using Gyrex.Game.Wallet;
using Gyrex.Platform.Ui;

namespace Gyrex.Game.Tests.Wallet;

public class GemControllerTests
{
    private static GemController Wallet(TestBed bed) => bed.Build(scene =>
    {
        var obj = scene.CreateObject("Wallet");
        var wallet = obj.AddComponent<GemController>();
        // Set while the lifecycle is held back, because start-up writes the balance into this
        // label.
        wallet._gemNumerText = scene.CreateObject("Counter").AddComponent<TextLabel>();
        return wallet;
    });

    [Fact]
    public void A_fresh_install_shows_zero_and_stores_nothing_until_the_first_update()
    {
        using var bed = new TestBed();
        var wallet = Wallet(bed);
        bed.Step();

        Assert.Same(wallet, GemController.Instance);
        Assert.Equal("0", wallet._gemNumerText.Text);
        Assert.False(bed.Engine.Prefs.HasKey("GemNumber"));

        // Adding nothing still stores. The fallback of -1 below tells a stored 0 from a missing
        // key.
        wallet.UpdateGemNumber(0);
        Assert.Equal(0, bed.Engine.Prefs.GetInt("GemNumber", -1));
    }

    [Fact]
    public void The_stored_balance_is_loaded_and_every_change_is_stored_at_once()
    {
        using var bed = new TestBed();
        bed.Engine.Prefs.SetInt("GemNumber", 49);
        var wallet = Wallet(bed);
        bed.Step();
        Assert.Equal(49, wallet.NumberOfGem);
        Assert.Equal("49", wallet._gemNumerText.Text);

        // Raises the wave count and the balance together: 49 + 1 = 50. The affordability check
        // includes the exact amount, so 50 passes and 51 fails.
        wallet.UpdateGemCollectedInWave(1);
        Assert.Equal(1, wallet.GetGemCollectedInWave);
        Assert.Equal(50, bed.Engine.Prefs.GetInt("GemNumber"));
        Assert.True(wallet.IsEnoughCoin(50));
        Assert.False(wallet.IsEnoughCoin(51));

        // Spending leaves the run's count alone.
        wallet.UpdateGemNumber(-50);
        Assert.Equal(0, bed.Engine.Prefs.GetInt("GemNumber"));
        Assert.Equal("0", wallet._gemNumerText.Text);
        Assert.Equal(1, wallet.GetGemCollectedInWave);

        // A balance may go below zero: 0 - 3 is shown as -3.
        wallet.UpdateGemNumber(-3);
        Assert.Equal("-3", wallet._gemNumerText.Text);
        wallet.ResetGemCollectedInWave();
        Assert.Equal(0, wallet.GetGemCollectedInWave);
    }

    /// <summary>
    /// The first row would pass the maximum by 7 and must stop there instead of wrapping to a
    /// negative number. The last row shows that an ordinary negative result is left alone.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 3, 10, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue + 2, -5, int.MinValue)]
    [InlineData(5, -7, -2)]
    public void A_balance_that_would_pass_the_integer_range_stays_at_its_end(int stored, int add, int expected)
    {
        using var bed = new TestBed();
        bed.Engine.Prefs.SetInt("GemNumber", stored);
        var wallet = Wallet(bed);
        bed.Step();
        wallet.UpdateGemNumber(add);
        Assert.Equal(expected, wallet.NumberOfGem);
        Assert.Equal(expected, bed.Engine.Prefs.GetInt("GemNumber"));
    }
}
