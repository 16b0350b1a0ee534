namespace Throng.Platform;

/// <summary>A system the world steps after FixedUpdate in every fixed step (physics, navigation).</summary>
public interface IFixedStepSystem
{
    void Step(float fixedDeltaTime);
}
