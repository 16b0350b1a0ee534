namespace Throng.Game;

/// <summary>Scene objects the runners and the camera look up by name.</summary>
public static class ObjectNames
{
    /// <summary>The parent of the live crowd; freed captives are appended to it.</summary>
    public const string LivePlayer = "LivePlayer";

    /// <summary>The object carrying the scene's on-screen <see cref="Joystick"/>.</summary>
    public const string Joystick = "Joystick";
}
