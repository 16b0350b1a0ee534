namespace Throng.Game;

/// <summary>
/// The product's web addresses, handed to the menu screens as their settings. A host with a
/// settings file may replace them before the first scene loads.
/// </summary>
public static class GameLinks
{
    public static string RateUsUrl { get; set; } = "https://play.google.com/store/apps/details?id=com.throng.game";

    public static string MoreGamesUrl { get; set; } = "https://play.google.com/store/apps/developer?id=Throng+Games";

    /// <summary>The body of a shared message: where a friend gets the game.</summary>
    public static string ShareLink { get; set; } = "https://play.google.com/store/apps/details?id=com.throng.game";

    /// <summary>The studio page the splash screen's credit opens.</summary>
    public static string AuthorPageUrl { get; set; } = "https://throng.games/studio";
}
