using System.Globalization;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game;

/// <summary>
/// The menu's daily reward: on the first start of a new calendar day its panel offers the coins, or
/// twice as many for a watched video. Collecting either way notes the day, so the clock set back (or
/// the menu opened again) offers nothing twice.
/// </summary>
public sealed class DailyRewardOffer : RewardedVideoOffer
{
    public const string TITLE_TEXT = "dailytitle";
    public const string AMOUNT_TEXT = "dailyamount";
    public const string COLLECT_TEXT = "collect";
    public const string DOUBLE_TEXT = "dailydouble";
    public const string PAID_TEXT = "coinsgot";

    /// <summary>The panel over the menu, hidden when nothing is due.</summary>
    public GameObject? panel;
    public CoinCounter? balance;

    protected override string Placement => TripleCoinsOffer.PLACEMENT;

    protected override string ClosedEarlyText => TripleCoinsOffer.CLOSED_EARLY_TEXT;

    protected override bool Stands => Alive(panel) && panel.activeSelf;

    protected override void Start()
    {
        if (!Wallet.Current.DailyDue(Wallet.Today()))
        {
            panel?.SetActive(false);
            return;
        }
        base.Start();
    }

    public void Collect() => Pay(doubled: false);

    protected override void Reward() => Pay(doubled: true);

    private void Pay(bool doubled)
    {
        var paid = Wallet.Current.ClaimDaily(Wallet.Today(), doubled);
        panel?.SetActive(false);
        if (paid == 0) return;
        balance?.CountTo(Wallet.Current.Coins);
        Toast.Of(gameObject.world)?.Show(string.Format(CultureInfo.InvariantCulture, POMILocalization.getString(PAID_TEXT), paid));
    }
}
