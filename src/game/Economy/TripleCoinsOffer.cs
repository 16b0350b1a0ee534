using System.Globalization;
using Throng.Sdk;

namespace Throng.Game;

/// <summary>The win screen's "×3 coins": a watched video pays the level's coins twice more, once a win.</summary>
public sealed class TripleCoinsOffer : RewardedVideoOffer
{
    public const string PLACEMENT = "coins_rv";
    public const string BUTTON_TEXT = "triplecoins";
    public const string TRIPLED_TEXT = "tripled";
    public const string CLOSED_EARLY_TEXT = "closedearly";

    /// <summary>The level's coins counting up, which go on to the new sum.</summary>
    public CoinCounter? counter;
    /// <summary>The balance, which counts on with them.</summary>
    public CoinCounter? balance;

    protected override string Placement => PLACEMENT;

    protected override string ClosedEarlyText => CLOSED_EARLY_TEXT;

    protected override bool Stands => Wallet.Current.CanTriple;

    protected override void Reward()
    {
        var added = Wallet.Current.TripleLastRun();
        if (added == 0) return;
        counter?.CountTo(Wallet.Current.LastRunCoins + added);
        balance?.CountTo(Wallet.Current.Coins);
        SayText(string.Format(CultureInfo.InvariantCulture, POMILocalization.getString(TRIPLED_TEXT), added));
        if (Alive(button)) button.SetActive(false);
    }
}
