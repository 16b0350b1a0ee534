namespace Throng.Game;

/// <summary>The loss screen's "start with +5 runners": a watched video gives the next run five more runners at its start.</summary>
public sealed class BoostOffer : RewardedVideoOffer
{
    public const string PLACEMENT = "boost_rv";
    public const string BUTTON_TEXT = "boostoffer";
    public const string READY_TEXT = "boostready";

    protected override string Placement => PLACEMENT;

    protected override string ClosedEarlyText => TripleCoinsOffer.CLOSED_EARLY_TEXT;

    protected override bool Stands => Wallet.Current.PendingBoost == 0;

    protected override void Start()
    {
        if (!Stands) Say(READY_TEXT);
        base.Start();
    }

    protected override void Reward()
    {
        Wallet.Current.GrantBoost();
        Say(READY_TEXT);
        if (Alive(button)) button.SetActive(false);
    }
}
