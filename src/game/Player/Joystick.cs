using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// A floating touch joystick: base and knob appear where the pointer goes down, the knob follows it
/// within a radius and drags the base along beyond it. <see cref="direction"/> is a unit vector
/// with +y meaning up the screen, or zero while nothing is pressed. A press that begins on a button
/// or on an area the host covers (a banner) belongs to that, not to the joystick, and the base is
/// kept clear of covered areas so it never hides under a banner. A paused game takes no steering.
/// </summary>
public sealed class Joystick : Behaviour
{
    public RectTransform? center;
    public RectTransform? knob;
    public float range = 0.5f;
    public bool fixedJoystick;
    public Vector2 direction;
    private Vector2 start;
    private bool engaged;
    private bool steeredByKeys;

    protected override void Start() => ShowHide(false);

    protected override void Update()
    {
        if (center is null || knob is null) return;
        var pointer = Input.PointerPosition;
        if (Input.PointerDown)
        {
            engaged = Time.timeScale > 0f && !Input.IsCovered(pointer) && !gameObject.world.PointerOnButton;
            if (!engaged) return;
            ShowHide(true);
            start = pointer;
            ScreenPlacement.Set(knob, pointer);
            ScreenPlacement.Set(center, pointer);
            KeepBaseUncovered();
        }
        else if (Input.PointerHeld)
        {
            if (engaged) Drag(pointer);
        }
        else if (Input.PointerUp)
        {
            engaged = false;
            ShowHide(false);
            direction = Vector2.Zero;
        }
        else
        {
            SteerByKeys();
        }
    }

    public void ShowHide(bool state)
    {
        center?.gameObject.SetActive(state);
        knob?.gameObject.SetActive(state);
    }

    /// <summary>Where the latest press began.</summary>
    internal Vector2 PressStart => start;

    private void Drag(Vector2 pointer)
    {
        var basePosition = ScreenPlacement.Get(center!);
        var radius = ScreenPlacement.Width(center!) * range;
        var offset = pointer - basePosition;
        var clamped = offset.Length() > radius ? offset * (radius / offset.Length()) : offset;
        var knobPosition = basePosition + clamped;
        ScreenPlacement.Set(knob!, knobPosition);
        if (!fixedJoystick && Vector2.DistanceSquared(knobPosition, pointer) >= 1e-10f)
        {
            ScreenPlacement.Set(center!, basePosition + pointer - knobPosition);
            KeepBaseUncovered();
        }
        // Taken before the base moves: measured after it, a drag beyond twice the radius in one
        // frame would point backwards.
        direction = ScreenUp(clamped);
    }

    /// <summary>
    /// Pushes the base off every covered area it overlaps: up above an area in the lower half of the
    /// screen, down below one in the upper half.
    /// </summary>
    private void KeepBaseUncovered()
    {
        var half = ScreenPlacement.Width(center!) / 2f;
        foreach (var area in Input.CoveredAreas)
        {
            var at = ScreenPlacement.Get(center!);
            var overlaps = at.X + half > area.X && at.X - half < area.Right && at.Y + half > area.Y && at.Y - half < area.Bottom;
            if (!overlaps) continue;
            var clearY = area.Center.Y > gameObject.world.ScreenHeight / 2f ? area.Y - half : area.Bottom + half;
            ScreenPlacement.Set(center!, at with { Y = clearY });
        }
    }

    /// <summary>The unit vector in the joystick's output space: screen pixels grow downwards, the output upwards.</summary>
    private static Vector2 ScreenUp(Vector2 screenOffset)
    {
        var v = VectorMath.Normalized(new Vector3(screenOffset.X, -screenOffset.Y, 0f));
        return new Vector2(v.X, v.Y);
    }

    /// <summary>
    /// Arrows or WASD steer like a full deflection while the pointer is idle: a desktop convenience.
    /// The direction is the keys' only while they steer, and zero once they are let go; an idle
    /// joystick without keys leaves it as it is.
    /// </summary>
    private void SteerByKeys()
    {
        var x = Axis(Key.Right, Key.D) - Axis(Key.Left, Key.A);
        var y = Axis(Key.Up, Key.W) - Axis(Key.Down, Key.S);
        var keys = x != 0f || y != 0f;
        if (!keys && !steeredByKeys) return;
        steeredByKeys = keys;
        var v = VectorMath.Normalized(new Vector3(x, y, 0f));
        direction = new Vector2(v.X, v.Y);
    }

    private float Axis(Key arrow, Key letter) => Input.GetKey(arrow) || Input.GetKey(letter) ? 1f : 0f;
}
