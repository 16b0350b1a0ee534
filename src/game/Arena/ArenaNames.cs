namespace Throng.Game;

/// <summary>The enemy tag, animator parameters and preference key the arena's components share.</summary>
public static class ArenaNames
{
    public const string EnemyTag = "Enemy";
    public const string BestKey = "Best";

    public const string Fade = "Fade";
    public const string Visible = "Visible";
    public const string GameOver = "Game over";
    public const string Invisible = "Invisible";
    public const string MoveCamera = "MoveCamera";
    public const string Transition = "Transition";
    public const string Open = "Open";
    public const string State = "State";
}
