using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game;

/// <summary>The loss screen's headline: every runner was lost, the last ones fell, or too few reached the finish; and the loss note.</summary>
public sealed class LossReasonView : Behaviour
{
    public const string ALL_LOST_TEXT = "lostall";
    public const string TOO_FEW_TEXT = "toofew";
    public const string FELL_TEXT = "fell";

    public Text? label;

    protected override void Start()
    {
        GameSounds.Play(SoundEffect.Loss);
        if (label is null) return;
        var reason = RunResults.LastLoss();
        label.gameObject.SetActive(reason != LossReason.None);
        label.text = POMILocalization.getString(reason switch
        {
            LossReason.EveryRunnerLost => ALL_LOST_TEXT,
            LossReason.Fell => FELL_TEXT,
            _ => TOO_FEW_TEXT,
        });
    }
}
