using System.Collections;
using System.Globalization;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game;

using Platform = Throng.Platform.Platform;

/// <summary>
/// The run controller of one level: creates the level, counts the crowd, reports the start after
/// the lead-in and ends the run with a win or a loss.
/// </summary>
public sealed class GameManager2 : Behaviour
{
    public const string LEVEL_KEY = "Level";
    public const float LEAD_IN_SECONDS = 2f;
    public const float WIN_DELAY_SECONDS = 1f;
    public const string WIN_SCENE = "GameWin";
    public const string LOSS_SCENE = "GameOver";
    public const string MENU_SCENE = "Menu";
    private const string UserLevel = "0";

    public static GameManager2? instance
    {
        get => GameState.Current.RunController;
        set => GameState.Current.RunController = value;
    }

    public bool Ready;
    public bool GameEnd;
    public Text? CurrentLevelText;
    public Text? HunterInfo;
    public GameObject? Go;
    public bool first;
    public int count;
    public int recount;
    public List<Template> Levels = [];

    /// <summary>What a stored level past the last of <see cref="Levels"/> instantiates; without one the last level is played again.</summary>
    public Template? EndlessLevel;

    /// <summary>
    /// True once the run has reported its end, by a loss or by the win after its delay. The loss is
    /// requested from several places and on every frame the crowd is empty; the publisher counts
    /// reports, so a run reports its end (and is paid) once, and a later request neither reports nor loads again.
    /// </summary>
    private bool endReported;

    protected override void Awake()
    {
        if (instance is null || !Alive(instance) || instance.gameObject.world != gameObject.world)
            instance = this;
        else if (instance != this)
            Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        recount = 1;
        var level = StoredLevel(0);
        if (CurrentLevelText is not null)
            CurrentLevelText.text = POMILocalization.getString("level") + " " + DecimalText(level);
        first = true;
        Ready = false;
        InstantiateLevel(level);
        GameEnd = false;
        StartRoutine(LeadIn());
        count = CountWithTag(GameTags.Player);
    }

    protected override void Update()
    {
        ShowCrowd();
        if (recount <= 0) GameOver();
    }

    private (string? Word, int Freed, int Needed) shownCrowd;

    /// <summary>The crowd label, built again only when a number or the word changed, so a steady frame allocates nothing.</summary>
    private void ShowCrowd()
    {
        if (HunterInfo is null) return;
        var now = (POMILocalization.getString("hunter"), recount, count / 2);
        if (now == shownCrowd) return;
        shownCrowd = now;
        HunterInfo.text = now.Item1 + " " + DecimalText(recount) + "/" + DecimalText(count / 2);
    }

    public void GameOver()
    {
        GameEnd = true;
        if (endReported) return;
        endReported = true;
        var level = StoredLevel(0);
        var tally = RunTally.Of(gameObject.world);
        RunResults.RecordLoss(RunResults.ReasonOf(this, tally), tally?.MostLost());
        tally?.Finish(level, won: false, Math.Max(0, recount), count / 2);
        Wallet.Current.PayRun(new RunOutcome(Won: false, recount, Stars: 0));
        POMIManager.levelFailure(gameObject, DecimalText(level), level, null, UserLevel, false);
        Scenes.Load(LOSS_SCENE);
    }

    public void GameWin()
    {
        if (GameEnd) return;
        GameEnd = true;
        var tally = RunTally.Of(gameObject.world);
        tally?.Decided();
        RunFeedback.Of(gameObject.world)?.Finished();
        StartRoutine(WinAfterDelay(tally, new RunOutcome(Won: true, recount, RunResults.Stars(recount, count), tally?.BossBeaten ?? false)));
    }

    public void AddScore() => recount += 1;

    public void SubtractScore() => recount -= 1;

    public void Restart() => Scenes.Load(Scenes.ActiveBuildIndex);

    public void Home() => Scenes.Load(MENU_SCENE);

    private IEnumerator LeadIn()
    {
        yield return Wait.Seconds(LEAD_IN_SECONDS);
        var level = StoredLevel(0);
        POMIManager.levelStart(gameObject, DecimalText(level), level, UserLevel);
        Ready = true;
        Go?.SetActive(true);
    }

    /// <summary>
    /// The win is recorded, logged and paid only once it is kept: a loss within the wait replaces it,
    /// and is recorded, logged and paid as a loss.
    /// </summary>
    private IEnumerator WinAfterDelay(RunTally? tally, RunOutcome outcome)
    {
        yield return Wait.Seconds(WIN_DELAY_SECONDS);
        if (endReported) yield break;
        endReported = true;
        RunResults.RecordWin(StoredLevel(0), outcome.Saved, count, outcome.Boss);
        tally?.Finish(StoredLevel(0), won: true, outcome.Saved, count / 2);
        var played = DecimalText(StoredLevel(0));
        // A fresh install has no key yet; the increment counts from 1 while the run counted from 0.
        Platform.Preferences.SetInt(LEVEL_KEY, StoredLevel(1) + 1);
        Wallet.Current.PayRun(outcome);
        var level = StoredLevel(0);
        // The success names the level just stored, which the facade never saw start; the duration is
        // that of the level played, so it is passed rather than left for the facade to look up.
        POMIManager.levelSuccess(gameObject, DecimalText(level), level, POMIManager.getLevelDuration(played), UserLevel, true);
        Scenes.Load(WIN_SCENE);
    }

    /// <summary>
    /// The stored number only grows, so past the last template it builds the endless level (whose
    /// track the scene lays for that number) while the label and the reports keep the stored number.
    /// </summary>
    private void InstantiateLevel(int level)
    {
        if (Levels.Count == 0)
        {
            Platform.Log.Error("GameManager2 has no level templates; level " + DecimalText(level) + " cannot be built");
            return;
        }
        Instantiate(level < Levels.Count ? Levels[Math.Max(0, level)] : EndlessLevel ?? Levels[^1]);
    }

    /// <summary>The level number the next won level hands to the SDK's level end: the stored level once the win has raised it.</summary>
    public static int NextWinLevel => StoredLevel(1) + 1;

    private static int StoredLevel(int fallback) => Platform.Preferences.GetInt(LEVEL_KEY, fallback);

    private static string DecimalText(int value) => value.ToString(CultureInfo.InvariantCulture);
}
