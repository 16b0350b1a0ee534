using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// A giant that blocks the road before the finish with its strength written on its chest: every runner
/// that reaches it is spent on it (counted off as lost to the boss) and takes one from its number, at
/// most <see cref="perSecond"/> a second. At zero it breaks, the road opens and the run's tally notes
/// the boss as beaten; a crowd that runs out first has lost every runner to it.
/// </summary>
public sealed class Boss : Behaviour
{
    public const string LABEL_HOLDER = "Chest";

    public int strength = 20;
    /// <summary>How far in front of its body the boss reaches runners.</summary>
    public float reach = 1.2f;
    public float perSecond = 40f;
    /// <summary>The solid that blocks the road until the boss breaks.</summary>
    public GameObject? body;
    public GameObject? chest;
    public float labelCell = 0.14f;
    public Template? breakBurst;

    private readonly List<Transform> runners = [];
    private float credit;
    private int shown = -1;

    public bool Broken => strength <= 0;

    protected override void Start() => ShowStrength();

    protected override void Update()
    {
        if (Broken) return;
        LiveCrowd.Gather(gameObject.world, runners);
        credit = MathF.Min(credit + perSecond * Time.deltaTime, perSecond * 0.1f + 1f);
        var front = transform.position.Z - reach;
        foreach (var runner in runners)
        {
            if (credit < 1f || Broken) break;
            if (runner.position.Z < front || MathF.Abs(runner.position.X - transform.position.X) > TrackSegments.Width / 2f + 0.5f) continue;
            credit -= 1f;
            strength--;
            LiveCrowd.Kill(runner, LossCause.Boss);
        }
        ShowStrength();
        if (Broken) Break();
    }

    private void Break()
    {
        body?.SetActive(false);
        RunTally.Of(gameObject.world)?.BossBeaten = true;
        if (breakBurst is not null) Instantiate(breakBurst, transform.position + new Vector3(0f, 2f, 0f), Quaternion.Identity);
        CameraLens.Of(gameObject.world)?.Shake(RunFeedback.CLASH_SHAKE * 1.5f);
        GameSounds.Play(SoundEffect.Win);
    }

    /// <summary>Writes the number again when it changed.</summary>
    private void ShowStrength()
    {
        if (chest is null || shown == strength) return;
        shown = strength;
        for (var i = chest.transform.childCount - 1; i >= 0; i--) Destroy(chest.transform.GetChild(i).gameObject);
        var text = Math.Max(0, strength).ToString(System.Globalization.CultureInfo.InvariantCulture);
        BlockText.Write(chest, text, Vector3.Zero, labelCell, TrackPalette.GateLabel);
    }
}
