using Throng.Desktop.Rendering;

namespace Throng.Desktop;

/// <summary>What the desktop host runs: advanced once per frame, then drawn into the window.</summary>
public interface IDesktopContent
{
    /// <summary>Advances by <paramref name="dt"/> seconds; the window is <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    void Update(float dt, in PointerFrame pointer, int width, int height);

    void Draw(SceneRenderer scene, UiPainter ui, int width, int height);
}
