using System.Numerics;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game;

using Platform = Throng.Platform.Platform;

/// <summary>
/// Teaches by playing. On the first level a hand shows the drag with "Press and drag to steer" until
/// the player first steers. The first road without rails and the first red gate the crowd comes up to
/// each get a short line saying what they do, once per install: the preference store remembers that
/// a line was shown.
/// </summary>
public sealed class Onboarding : Behaviour
{
    public const string DRAG_TEXT = "tipdrag";
    public const string NO_RAILS_TEXT = "tipnorails";
    public const string RED_GATE_TEXT = "tipredgate";
    public const string NO_RAILS_KEY = "TipNoRails";
    public const string RED_GATE_KEY = "TipRedGate";
    public const float TIP_SECONDS = 3.5f;
    /// <summary>How far ahead of the leader a road or a gate is when its line is shown.</summary>
    public const float LOOK_AHEAD = 12f;

    private const float HandSwing = 140f;

    /// <summary>The hand and its line, shown together; only the figure moves.</summary>
    public GameObject? hand;
    public RectTransform? handFigure;
    public Text? handLabel;
    public GameObject? tip;
    public Text? tipLabel;

    private readonly List<FallZone> drops = [];
    private readonly List<CrowdGate> gates = [];
    private Joystick? joystick;
    private CameraFollow? follow;
    private Vector2 handRest;
    private float tipLeft;
    private float handTime;

    /// <summary>Whether the hand is showing.</summary>
    public bool HandShown => hand is { activeSelf: true };

    /// <summary>The text id of the line showing now; null when none is.</summary>
    public string? TipShown { get; private set; }

    protected override void Start()
    {
        joystick = Find(ObjectNames.Joystick)?.GetComponent<Joystick>();
        follow = FindFirst<CameraFollow>();
        gameObject.world.FindAll(drops);
        gameObject.world.FindAll(gates);
        var firstLevel = Platform.Preferences.GetInt(GameManager2.LEVEL_KEY, 0) == 0;
        hand?.SetActive(firstLevel);
        if (handLabel is not null) handLabel.text = POMILocalization.getString(DRAG_TEXT);
        if (handFigure is not null) handRest = handFigure.anchoredPosition;
        tip?.SetActive(false);
    }

    protected override void Update()
    {
        if (HandShown) MoveHand();
        if (TipShown is not null && (tipLeft -= Time.deltaTime) <= 0f)
        {
            TipShown = null;
            tip?.SetActive(false);
        }
        if (TipShown is null && follow?.camTarget is { } leader && Alive(leader)) LookAhead(leader.position.Z);
    }

    private void MoveHand()
    {
        if (joystick is not null && joystick.direction != Vector2.Zero)
        {
            hand!.SetActive(false);
            return;
        }
        handTime += Time.deltaTime;
        if (handFigure is not null) handFigure.anchoredPosition = handRest + new Vector2(MathF.Sin(handTime * 2.4f) * HandSwing, 0f);
    }

    private void LookAhead(float z)
    {
        var prefs = Platform.Preferences;
        if (!prefs.HasKey(NO_RAILS_KEY) && RaillessRoadAhead(z)) Say(NO_RAILS_KEY, NO_RAILS_TEXT);
        else if (!prefs.HasKey(RED_GATE_KEY) && RedGateAhead(z)) Say(RED_GATE_KEY, RED_GATE_TEXT);
    }

    private bool RaillessRoadAhead(float z)
    {
        foreach (var drop in drops)
        {
            var at = drop.transform.position.Z;
            var half = drop.GetComponent<BoxCollider>()?.size.Z / 2f ?? 0f;
            if (Alive(drop) && at + half > z && at - half < z + LOOK_AHEAD) return true;
        }
        return false;
    }

    private bool RedGateAhead(float z)
    {
        foreach (var gate in gates)
        {
            var at = gate.transform.position.Z;
            if (Alive(gate) && !gate.Spent && gate.effect.Takes && at > z && at < z + LOOK_AHEAD) return true;
        }
        return false;
    }

    private void Say(string key, string textId)
    {
        Platform.Preferences.SetInt(key, 1);
        TipShown = textId;
        tipLeft = TIP_SECONDS;
        if (tipLabel is not null) tipLabel.text = POMILocalization.getString(textId);
        tip?.SetActive(true);
    }
}
