namespace Throng.Platform;

/// <summary>Where a host's input comes from: it hands this frame's pointer and keys to the world.</summary>
public interface IFrameInput
{
    void Feed(InputState input);
}
