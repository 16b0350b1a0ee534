using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game;

/// <summary>
/// The loss screen's "Get a hint": a rewarded video that, once watched to the end, shows the level's
/// own hint. The button is always there: a tap with no video ready says so and asks for another, and
/// a video closed before its reward says that the whole video must be watched.
/// </summary>
public sealed class HintOffer : RewardedVideoOffer
{
    public const string PROMPT_TEXT = "hintprompt";
    public const string HINT_TEXT = "hint";
    public const string WATCH_WHOLE_TEXT = "watchwhole";

    /// <summary>The hint of the level that was lost; without one the general hint is shown.</summary>
    public string? hint;

    protected override string Placement => Adcontrol.REWARDVIDEO_PLACEMENT;

    protected override string ClosedEarlyText => WATCH_WHOLE_TEXT;

    protected override void Start()
    {
        Say(PROMPT_TEXT);
        base.Start();
    }

    public void GetHint() => Watch();

    protected override void Reward() => SayText(hint ?? POMILocalization.getString(HINT_TEXT));
}
