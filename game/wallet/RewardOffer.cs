namespace Gyrex.Game.Wallet;

/// <summary>Where a rewarded video was offered.</summary>
public enum RewardSource
{
    /// <summary>The store's video, worth a fixed amount.</summary>
    Store,

    /// <summary>The score screen's video, which doubles the run's gems.</summary>
    RunEnd,
}

/// <summary>What the next rewarded video pays, as the control that asked for it said.</summary>
public readonly record struct RewardOffer(RewardSource Source, int Amount);

/// <summary>A rewarded video that paid: the offer it paid for, and the gems it added.</summary>
public readonly record struct RewardGrant(RewardOffer Offer, int Amount);
