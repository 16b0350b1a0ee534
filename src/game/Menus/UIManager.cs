using Throng.Platform;

namespace Throng.Game;

/// <summary>Button actions of an end screen: play the level again or go home.</summary>
public class UIManager : Behaviour
{
    public void Restart() => Scenes.Load(SceneNames.Game);

    public void Home() => Scenes.Load(SceneNames.Menu);
}
