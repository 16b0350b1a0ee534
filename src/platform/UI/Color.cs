/*
 * An immutable colour value, compared by its components, which are stored without clamping.
 */
namespace Throng.Platform;

/// <summary>A colour with red, green, blue and alpha from 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    /// <summary>
    /// Needs the explicit alpha: the default of 1 would make it equal Black.
    /// </summary>
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// Changes a copy: Red.WithAlpha(0.5f) gives (1, 0, 0, 0.5) and Red stays opaque.
    /// </summary>
    public Color WithAlpha(float alpha) => this with { a = alpha };
}
