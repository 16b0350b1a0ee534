namespace Throng.Game;

/// <summary>
/// The Android classes, fields and methods the share action calls through the Java interop layer.
/// A host without Android registers stand-ins under these names.
/// </summary>
public static class AndroidIntent
{
    public const string CLASS_NAME = "android.content.Intent";

    public const string ACTION_SEND = "ACTION_SEND";
    public const string EXTRA_SUBJECT = "EXTRA_SUBJECT";
    public const string EXTRA_TEXT = "EXTRA_TEXT";

    public const string SET_ACTION = "setAction";
    public const string SET_TYPE = "setType";
    public const string PUT_EXTRA = "putExtra";
    public const string CREATE_CHOOSER = "createChooser";

    public const string TEXT_TYPE = "text/plain";
    public const string CHOOSER_TITLE = "Share Via";

    /// <summary>The engine's Java-side player class; its static field holds the foreground activity.</summary>
    public const string PLAYER_CLASS_NAME = "com.throng.engine.ThrongPlayer";
    public const string CURRENT_ACTIVITY = "currentActivity";
    public const string START_ACTIVITY = "startActivity";
}
