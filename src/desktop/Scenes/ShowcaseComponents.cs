using System.Numerics;

namespace Throng.Desktop.Scenes;

using Throng.Platform;

/// <summary>Turns its object about the vertical axis.</summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond { get; set; } = 120f;

    protected override void Update() =>
        transform.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * MathF.PI / 180f * Time.deltaTime);
}

/// <summary>Moves its object towards the camera while the crowd runs, and puts it back ahead once it has passed.</summary>
public sealed class Scroller : Behaviour
{
    public ShowcaseCrowd? crowd { get; set; }
    /// <summary>The length of the loop: an object passing <see cref="behind"/> reappears this far ahead.</summary>
    public float loopLength { get; set; } = 60f;
    public float behind { get; set; } = -10f;

    protected override void Update()
    {
        if (crowd is null || !crowd.running) return;
        var p = transform.localPosition;
        p.Z -= ShowcaseCrowd.RunSpeed * Time.deltaTime;
        if (p.Z < behind) p.Z += loopLength;
        transform.localPosition = p;
    }
}

/// <summary>The back key quits from the start-up scene.</summary>
public sealed class QuitOnBack : Behaviour
{
    protected override void Update()
    {
        if (Input.BackPressed) Platform.Quit();
    }
}
