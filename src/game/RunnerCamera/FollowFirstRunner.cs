using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// Hands the runner camera of its object the crowd's first runner when the scene starts. The run
/// controller builds the level, and so the crowd, as the scene starts, so the scene cannot name the
/// runner beforehand; a camera left without one would begin every run reporting its target lost.
/// Added after the run controller, so the crowd is there when this starts.
/// </summary>
public sealed class FollowFirstRunner : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<CameraFollow>() is not { } follow || Alive(follow.camTarget)) return;
        if (Find(ObjectNames.LivePlayer) is { } crowd && crowd.transform.childCount > 0)
            follow.camTarget = crowd.transform.GetChild(0);
    }
}
