namespace Throng.Platform;

/// <summary>Something a canvas draws: a colour and whether it catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color color { get; set; } = Color.White;

    /// <summary>Catches the pointer: buttons under it receive no press.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>Where it is drawn: its own layout, else its parent's rectangle.</summary>
    public ScreenRect GetScreenRect(int screenWidth, int screenHeight) => RectTransform.ScreenRectOf(gameObject, screenWidth, screenHeight);

    public ScreenRect GetScreenRect() => GetScreenRect(gameObject.world.ScreenWidth, gameObject.world.ScreenHeight);
}

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A text label. Labels do not catch the pointer unless told to, so a button's label never hides it.</summary>
public sealed class Text : Graphic
{
    public Text()
    {
        color = Color.Black;
        raycastTarget = false;
    }

    public string text { get; set; } = "";
    /// <summary>Height of a line in canvas units.</summary>
    public float fontSize { get; set; } = 36f;
    public TextAlignment alignment { get; set; } = TextAlignment.MiddleCenter;
    public bool bold { get; set; }
}

/// <summary>A filled rectangle or a named shape or sprite, tinted by its colour.</summary>
public sealed class Image : Graphic
{
    public const string CircleSprite = "circle";
    public const string RoundedSprite = "rounded";

    /// <summary>A sprite or shape name (<see cref="CircleSprite"/>, <see cref="RoundedSprite"/>); null draws a plain rectangle.</summary>
    public string? sprite { get; set; }
}
