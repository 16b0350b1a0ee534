namespace Throng.Desktop;

using Throng.Game;
using Throng.Platform;

/// <summary>
/// Opens the build's first scene with the first frame and, when a scene was asked for on the command
/// line, that scene with the second, so the start-up scene has booted the SDK by then.
/// </summary>
internal sealed class SceneStart(World world, string? requested) : IFrameSystem
{
    /// <summary>The scenes the command line may ask for.</summary>
    public static readonly string[] Names = [SceneNames.Menu, SceneNames.Game, SceneNames.GameWin, SceneNames.GameOver, SceneNames.Arena, SceneNames.Shop];

    private int _frames;

    public void Step(double seconds)
    {
        switch (_frames++)
        {
            case 0 when world.Scenes.Count > 0:
                world.Scenes.Load(0);
                break;
            case 1 when requested is not null:
                world.Scenes.Load(requested);
                break;
        }
    }
}
