using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// The finish volume: every runner that reaches it decides win or loss, and it requests the loss
/// once when no runner is left on the field.
/// </summary>
public sealed class Checker : Behaviour
{
    private int count;
    private int checkagain;
    private int checking;
    private bool gameover;

    protected override void Start()
    {
        gameover = false;
        count = CountWithTag(GameTags.Player);
    }

    protected override void Update()
    {
        checking = CountWithTag(GameTags.Player);
        if (checking <= 0 && !gameover)
        {
            GameManager2.instance?.GameOver();
            gameover = true;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.tag != GameTags.Player) return;
        checkagain = CountWithTag(GameTags.Player);
        if (GameManager2.instance is not { } run) return;
        if (run.recount < run.count / 2) run.GameOver();
        else run.GameWin();
    }

    /// <summary>What the volume has counted; no decision reads it.</summary>
    internal (int AtStart, int AtLatestArrival, int ThisFrame) Counts => (count, checkagain, checking);
}
