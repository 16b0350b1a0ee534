using System.Numerics;

namespace Throng.Platform;

/// <summary>The scene's sun: parallel light from one direction, plus the ambient light that fills the shade.</summary>
public sealed class DirectionalLight : Behaviour
{
    /// <summary>The way the light travels, in world space.</summary>
    public Vector3 direction { get; set; } = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f));

    public Color color { get; set; } = Color.White;

    public Color ambient { get; set; } = new(0.4f, 0.4f, 0.45f);

    public float intensity { get; set; } = 1f;
}
