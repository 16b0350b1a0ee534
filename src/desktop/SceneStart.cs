namespace Throng.Desktop;

using Throng.Platform;

/// <summary>
/// Opens the build's first scene and, when a scene was asked for on the command line, that scene right
/// after the first frame, so the start-up scene has booted the SDK by then.
/// </summary>
internal sealed class SceneStart(World world, string? requested)
{
    private string? _pending = requested;

    public void Begin()
    {
        if (world.Scenes.Count > 0) world.Scenes.Load(0);
    }

    public void AfterFrame()
    {
        if (_pending is null) return;
        world.Scenes.Load(_pending);
        _pending = null;
    }
}
