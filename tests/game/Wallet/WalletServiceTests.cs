/*
 * Runs the wallet, rewards and skin services of a real engine against its Prefs, where balance and
 * bought flags are stored. Each test subscribes a list to the service's event first, acts, then
 * compares the result, the stored values and what the event told, so that a refusal can be shown
 * to leave no trace in any of them.
 */
using Gyrex.Game.Wallet;

namespace Gyrex.Game.Tests.Wallet;

/// <summary>The gem wallet, the rewards and the skin choices as engine services: results, reasons and events.</summary>
public class WalletServiceTests
{
    [Fact]
    public void A_spend_the_balance_cannot_pay_is_refused_with_its_reason_and_changes_nothing()
    {
        using var bed = new TestBed();
        bed.Engine.Prefs.SetInt("GemNumber", 30);
        var wallet = bed.Engine.Service<GemWallet>();
        var told = new List<int>();
        wallet.Changed += told.Add;

        // One gem more than the 30 held. A refusal still carries the balance, unchanged.
        Assert.Equal(new WalletResult(false, WalletRefusal.ShortOfGems, 30), wallet.Spend(31));
        Assert.Equal(new WalletResult(false, WalletRefusal.NegativeAmount, 30), wallet.Spend(-5));
        Assert.Equal(new WalletResult(false, WalletRefusal.NegativeAmount, 30), wallet.Earn(-5));
        Assert.Empty(told);
        Assert.Equal(30, bed.Engine.Prefs.GetInt("GemNumber"));

        Assert.True(wallet.Spend(30));
        Assert.True(wallet.Earn(4));
        // Changed tells the new balance, not the amount: spending all 30 gives 0, which is
        // allowed, and earning 4 gives 4.
        Assert.Equal([0, 4], told);
        Assert.Equal(4, bed.Engine.Prefs.GetInt("GemNumber"));
    }

    [Fact]
    public void A_video_pays_the_latest_offer_and_its_event_carries_the_amount()
    {
        using var bed = new TestBed();
        var rewards = bed.Engine.Service<Rewards>();
        var grants = new List<RewardGrant>();
        rewards.Granted += grants.Add;

        // Nothing offered: nothing says what the video is worth.
        Assert.False(rewards.Grant());
        Assert.Empty(grants);

        var runEnd = new RewardOffer(RewardSource.RunEnd, 7);
        rewards.Make(new RewardOffer(RewardSource.Store, 5));
        // The later offer replaces the earlier one, so the grant pays 7, not 5 or 12.
        rewards.Make(runEnd);
        Assert.True(rewards.Grant());
        Assert.Equal([new RewardGrant(runEnd, 7)], grants);
        Assert.Equal(7, bed.Engine.Service<GemWallet>().Balance);
    }

    [Fact]
    public void A_buy_is_refused_short_of_gems_without_its_flag_and_a_paid_one_stores_the_flag_then_takes_the_gems()
    {
        using var bed = new TestBed();
        bed.Engine.Prefs.SetInt("GemNumber", 40);
        var choices = bed.Engine.Service<SkinChoices>();
        var changed = new List<string>();
        choices.Changed += changed.Add;

        Assert.Equal(WalletRefusal.ShortOfGems, choices.Buy("SkinIndex", 3, 41).Refusal);
        Assert.False(bed.Engine.Prefs.HasKey("SkinIndex3"));
        Assert.Empty(changed);

        Assert.True(choices.Buy("SkinIndex", 3, 40));
        Assert.True(choices.IsBought("SkinIndex", 3));
        // Bought flags are stored per key and number, so ball 3 says nothing about particle 3.
        Assert.False(choices.IsBought("ParticleIndex", 3));
        Assert.Equal(0, bed.Engine.Service<GemWallet>().Balance);

        choices.Select(SkinKeys.Balls.Selection, 3);
        Assert.Equal(3, choices.Selected("CurrentSkinIndex"));
        Assert.Equal(0, choices.Selected("CurrentParticleIndex"));
        // Changed names the key that was touched: the bought kind for Buy, the selection key for
        // Select. The refused buy added nothing.
        Assert.Equal(["SkinIndex", "CurrentSkinIndex"], changed);
    }
}
