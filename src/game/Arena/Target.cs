using System.Collections;
using System.Globalization;
using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// The scoring circle: a player walking in scores, is made safe and has the enemies' surface carved
/// around it; once the player is further than <see cref="leaveDistance"/> away the circle closes and,
/// half a second later, jumps to a random place of the walking area.
/// </summary>
public sealed class Target : Behaviour
{
    public const float MoveDelay = 0.5f;

    public GameObject? carveNavmesh;
    public Animator? anim;
    public float leaveDistance;
    public Animator? tutorial;
    public Text? scoreText;
    private int score;
    private MoveArea? area;
    private Transform? player;

    protected override void Start()
    {
        area = FindFirst<MoveArea>();
        carveNavmesh?.SetActive(false);
        scoreText?.gameObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.tag != GameTags.Player) return;
        carveNavmesh?.SetActive(true);
        anim?.SetBool(ArenaNames.Open, true);
        player = other.transform;
        other.GetComponent<PlayerController>()?.SwitchSafeState(true);
        AddPoints();
    }

    public void AddPoints()
    {
        score += 1;
        if (scoreText is null) return;
        if (!scoreText.gameObject.activeSelf) scoreText.gameObject.SetActive(true);
        scoreText.text = score.ToString(CultureInfo.InvariantCulture);
    }

    public int GetScore() => score;

    protected override void Update()
    {
        if (anim is null || !anim.GetBool(ArenaNames.Open) || player is null) return;
        if (Vector3.Distance(transform.position, player.position) <= leaveDistance) return;
        anim.SetBool(ArenaNames.Open, false);
        StartRoutine(LeftCircle());
    }

    public IEnumerator LeftCircle()
    {
        if (tutorial is not null && !tutorial.GetBool(ArenaNames.Invisible)) tutorial.SetBool(ArenaNames.Invisible, true);
        yield return Wait.Seconds(MoveDelay);
        carveNavmesh?.SetActive(false);
        if (area is not null) transform.position = area.RandomPosition();
        if (Alive(player)) player.gameObject.GetComponent<PlayerController>()?.SwitchSafeState(false);
    }
}
