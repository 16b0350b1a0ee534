using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// Keeps the camera on the player: a wide view while the start screen shows, swinging in to the play
/// view over <see cref="moveDuration"/> seconds once the "MoveCamera" trigger fires.
/// </summary>
public sealed class ArenaCamera : Behaviour
{
    public Transform? player;
    public Animator? moveCamera;
    public Vector3 startOffset = new(0f, 13f, -10f);
    public Vector3 playOffset = new(0f, 9.5f, -7f);
    public float moveDuration = 1.2f;
    private float moved = -1f;
    private Vector3 lastFocus;

    /// <summary>0 on the start view, 1 on the play view.</summary>
    public float Progress => moved < 0f ? 0f : Math.Clamp(moved / moveDuration, 0f, 1f);

    protected override void LateUpdate()
    {
        if (moveCamera is not null && moveCamera.ConsumeTrigger(ArenaNames.MoveCamera) && moved < 0f) moved = 0f;
        if (moved >= 0f) moved += Time.deltaTime;
        if (Alive(player)) lastFocus = player.position;
        var t = Progress;
        var eased = t * t * (3f - 2f * t);
        transform.position = lastFocus + Vector3.Lerp(startOffset, playOffset, eased);
        transform.LookAt(lastFocus + new Vector3(0f, 1f, 0f));
    }
}
