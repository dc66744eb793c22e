namespace Gyrex.Game.Wallet;

/// <summary>Why the wallet refused a change.</summary>
public enum WalletRefusal
{
    None,

    /// <summary>The balance is below the amount asked for.</summary>
    ShortOfGems,

    /// <summary>A spend or an earning of less than nothing: the other operation says what is meant.</summary>
    NegativeAmount,
}

/// <summary>What a spend or an earning did: whether it went through, why not, and the balance after it.</summary>
public readonly record struct WalletResult(bool IsDone, WalletRefusal Refusal, int Balance)
{
    public static implicit operator bool(WalletResult result) => result.IsDone;
}
