namespace Throng.Platform;

/// <summary>Where a host's frames take their time step from.</summary>
public interface IFrameClock
{
    /// <summary>Waits for or moves on to the next frame and returns its step in seconds.</summary>
    float NextFrame();
}
