using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game;

/// <summary>
/// The loss screen's "Get a hint": a rewarded video that, once watched to the end, says what ended
/// the run (the cause that took the most runners, a fall, too few at the finish) and then shows the
/// level's own hint. The video is loaded as the screen opens so that the first tap usually finds one ready;
/// a tap with none ready says so and asks for another, and a video closed before its reward says that
/// the whole video must be watched.
/// </summary>
public sealed class HintOffer : RewardedVideoOffer
{
    public const string PROMPT_TEXT = "hintprompt";
    public const string HINT_TEXT = "hint";
    public const string WATCH_WHOLE_TEXT = "watchwhole";

    /// <summary>The hint of the level that was lost; without one the general hint is shown.</summary>
    public string? hint;
    /// <summary>Why the run was lost and what took the most runners; the hint opens with it.</summary>
    public LossReason reason;
    public LossCause? mostLost;

    protected override string Placement => Adcontrol.REWARDVIDEO_PLACEMENT;

    protected override string ClosedEarlyText => WATCH_WHOLE_TEXT;

    protected override void Start()
    {
        Say(PROMPT_TEXT);
        base.Start();
    }

    public void GetHint() => Watch();

    protected override void Reward()
    {
        var ending = CauseTextId(reason, mostLost) is { } id ? POMILocalization.getString(id) + "\n" : "";
        SayText(ending + (hint ?? POMILocalization.getString(HINT_TEXT)));
    }

    /// <summary>The text id of the line that says what ended the run; null when nothing is known of it.</summary>
    public static string? CauseTextId(LossReason reason, LossCause? mostLost) => reason switch
    {
        LossReason.Fell => "cause_fell",
        LossReason.TooFewAtFinish => "cause_toofew",
        LossReason.EveryRunnerLost when mostLost is { } cause => "cause_" + cause.ToString().ToLowerInvariant(),
        _ => null,
    };
}
