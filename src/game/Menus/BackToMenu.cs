using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// A way home from a screen that has no other: its button, and the back key once it is let go (the
/// menu quits while the key is held, so acting on the press would quit the game on arrival).
/// </summary>
public sealed class BackToMenu : Behaviour
{
    protected override void Update()
    {
        if (Input.BackReleased) Home();
    }

    public void Home() => Scenes.Load(SceneNames.Menu);
}
