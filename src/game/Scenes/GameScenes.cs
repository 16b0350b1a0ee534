using Throng.Platform;

namespace Throng.Game;

/// <summary>Every scene of the game, in build order: the start-up scene first.</summary>
public static class GameScenes
{
    public static void Register(SceneRegistry scenes)
    {
        scenes.Add(SceneNames.Splash, SplashScene.Build);
        scenes.Add(SceneNames.Menu, MenuScene.Build);
        scenes.Add(SceneNames.Game, GameScene.Build);
        scenes.Add(SceneNames.GameWin, GameWinScene.Build);
        scenes.Add(SceneNames.GameOver, GameOverScene.Build);
        scenes.Add(SceneNames.Arena, ArenaScene.Build);
        scenes.Add(SceneNames.Shop, ShopScene.Build);
    }
}
