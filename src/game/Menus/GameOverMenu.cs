using Throng.Platform;

namespace Throng.Game;

/// <summary>Button actions of the loss screen: try the level again or go back to the main menu.</summary>
public class GameOverMenu : Behaviour
{
    public void LoadLevel() => Scenes.Load(SceneNames.Game);

    public void MainMenu() => Scenes.Load(SceneNames.Menu);
}
