using System.Collections;
using System.Globalization;
using Throng.Platform;

namespace Throng.Game;

using Platform = Throng.Platform.Platform;

/// <summary>
/// Runs an arena match: the first tap starts it, the first landed enemy attack ends it (the best score is
/// kept under "Best"), and a tap on the game-over screen plays the scene again.
/// </summary>
public sealed class GameManager : Behaviour
{
    public const float RestartDelay = 0.5f;

    public Animator? startPanel;
    public Animator? gamePanel;
    public Animator? gameOverPanel;
    public Animator? startOverlay;
    public Animator? tutorial;
    public Animator? moveCamera;
    public Animator? transition;
    public Text? bestText;
    public Text? scoreText;
    public bool gameStarted;
    private Spawner? spawner;
    private PlayerController? player;

    /// <summary>The match is over once the in-match panel has been switched off.</summary>
    private bool MatchOver => gamePanel is not null && !gamePanel.gameObject.activeSelf;

    protected override void Start()
    {
        spawner = FindFirst<Spawner>();
        player = FindFirst<PlayerController>();
    }

    protected override void Update()
    {
        if (!Input.PointerDown) return;
        if (!gameStarted) StartGame();
        else if (MatchOver) StartRoutine(RestartGame());
    }

    public void StartGame()
    {
        gameStarted = true;
        moveCamera?.SetTrigger(ArenaNames.MoveCamera);
        startPanel?.SetTrigger(ArenaNames.Fade);
        startOverlay?.SetTrigger(ArenaNames.Fade);
        tutorial?.SetBool(ArenaNames.Invisible, false);
        gamePanel?.SetBool(ArenaNames.Visible, true);
        spawner?.StartSpawning();
    }

    public void GameOver()
    {
        if (MatchOver) return;
        var score = FindFirst<Target>()?.GetScore() ?? 0;
        var prefs = Platform.Preferences;
        if (score > prefs.GetInt(ArenaNames.BestKey, 0)) prefs.SetInt(ArenaNames.BestKey, score);
        if (bestText is not null) bestText.text = prefs.GetInt(ArenaNames.BestKey, 0).ToString(CultureInfo.InvariantCulture);
        if (scoreText is not null) scoreText.text = score.ToString(CultureInfo.InvariantCulture);
        gamePanel?.gameObject.SetActive(false);
        gameOverPanel?.SetTrigger(ArenaNames.GameOver);
        if (Alive(player)) player.Die();
    }

    public IEnumerator RestartGame()
    {
        transition?.SetTrigger(ArenaNames.Transition);
        yield return Wait.Seconds(RestartDelay);
        if (Scenes.ActiveName is { } scene) Scenes.Load(scene);
    }
}
