namespace Throng.Game;

/// <summary>The names the game loads its scenes by.</summary>
public static class SceneNames
{
    /// <summary>The first scene of the build; it is entered by build index, never by name.</summary>
    public const string Splash = "Splash";
    public const string Menu = "Menu";
    public const string Game = "Game";
    public const string GameWin = "GameWin";
    public const string GameOver = "GameOver";
    public const string Arena = "Arena";
    public const string Shop = "Shop";
}
