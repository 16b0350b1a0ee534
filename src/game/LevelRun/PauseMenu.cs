using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// Pauses a run: the pause button or the released back key stops game time and opens the panel, whose
/// buttons resume, restart the level or go home; the back key released again resumes. Game time runs
/// again whenever the panel closes or the scene goes away.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public GameObject? panel;
    public GameObject? pauseButton;
    public GameManager2? run;

    public bool IsPaused => panel is not null && panel.activeSelf;

    protected override void Start() => Show(false);

    protected override void Update()
    {
        if (!Input.BackReleased) return;
        if (IsPaused) Resume();
        else Pause();
    }

    protected override void OnDestroy() => Time.timeScale = 1f;

    /// <summary>Nothing to pause once the run has been decided: the end screen is on its way.</summary>
    public void Pause()
    {
        if (run is { GameEnd: true }) return;
        Show(true);
    }

    public void Resume() => Show(false);

    public void Restart()
    {
        Show(false);
        run?.Restart();
    }

    public void Home()
    {
        Show(false);
        run?.Home();
    }

    private void Show(bool paused)
    {
        panel?.SetActive(paused);
        pauseButton?.SetActive(!paused);
        Time.timeScale = paused ? 0f : 1f;
    }
}
