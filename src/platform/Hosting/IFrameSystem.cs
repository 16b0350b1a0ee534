namespace Throng.Platform;

/// <summary>Something a host advances once per frame, before the world's frame, with the frame's step.</summary>
public interface IFrameSystem
{
    void Step(double seconds);
}
