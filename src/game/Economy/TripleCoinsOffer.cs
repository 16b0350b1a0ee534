using System.Globalization;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game;

/// <summary>
/// The win screen's "×3 coins": a watched video pays the level's coins twice more, once a win. The sum
/// added is said in the button's place once the button has gone for good; what is said while the
/// offer stands (a video closed early, none loaded) goes on the toast, because a fresh video brings
/// the button back over that place.
/// </summary>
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
    /// <summary>Where the coins added are said, in the button's place.</summary>
    public Text? result;

    protected override string Placement => PLACEMENT;

    protected override string ClosedEarlyText => CLOSED_EARLY_TEXT;

    protected override bool Stands => Wallet.Current.CanTriple;

    protected override void Reward()
    {
        var added = Wallet.Current.TripleLastRun();
        if (added == 0) return;
        counter?.CountTo(Wallet.Current.LastRunCoins + added);
        balance?.CountTo(Wallet.Current.Coins);
        if (Alive(button)) button.SetActive(false);
        if (result is not null) result.text = string.Format(CultureInfo.InvariantCulture, POMILocalization.getString(TRIPLED_TEXT), added);
    }
}
