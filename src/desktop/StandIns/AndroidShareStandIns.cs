using Throng.Game;
using Throng.Platform;

namespace Throng.Desktop.StandIns;

using Platform = Throng.Platform.Platform;

/// <summary>
/// The Android classes the menu's share action calls, done on a desktop: intents keep their action,
/// type and extras as Android's do, the chooser wraps the target intent, and the foreground activity
/// hands a plain-text send to the publisher bridge's share path (the clipboard and a notice).
/// </summary>
public static class AndroidShareStandIns
{
    /// <summary>
    /// The values Android's own Intent constants hold. Callers receive them through GetStatic and
    /// the activity compares against them, so both sides must use the same ones.
    /// </summary>
    public const string ActionSendValue = "android.intent.action.SEND";
    public const string ActionChooserValue = "android.intent.action.CHOOSER";
    public const string ExtraSubjectValue = "android.intent.extra.SUBJECT";
    public const string ExtraTextValue = "android.intent.extra.TEXT";
    public const string ExtraIntentValue = "android.intent.extra.INTENT";
    public const string ExtraTitleValue = "android.intent.extra.TITLE";
    public const string ActivityClassName = "android.app.Activity";

    /// <summary>Registers the intent class, the engine's player class and the activity under their Java names.</summary>
    public static void Register(PublisherBridgeStandIn bridge)
    {
        Platform.Java.Register(AndroidIntent.CLASS_NAME, new IntentClass());
        Platform.Java.Register(AndroidIntent.PLAYER_CLASS_NAME, new PlayerClass());
        // Only the activity needs the bridge, since it is where the share is carried out.
        Platform.Java.Register(ActivityClassName, new ActivityClass(bridge));
    }

    private sealed class IntentClass : IJavaClassStandIn
    {
        private static readonly Dictionary<string, string> StaticFields = new(StringComparer.Ordinal)
        {
            [AndroidIntent.ACTION_SEND] = ActionSendValue,
            [AndroidIntent.EXTRA_SUBJECT] = ExtraSubjectValue,
            [AndroidIntent.EXTRA_TEXT] = ExtraTextValue,
        };

        public object? CallStatic(string method, object?[] args)
        {
            if (method != AndroidIntent.CREATE_CHOOSER)
            {
                Platform.Log.Warning($"{AndroidIntent.CLASS_NAME}: no desktop stand-in for static {method}; call ignored");
                return null;
            }
            // A chooser is an ordinary intent whose extras hold the target and the title. A
            // missing argument is stored as null, and the activity then finds no target.
            var chooser = new JavaObject(AndroidIntent.CLASS_NAME);
            chooser.Call(AndroidIntent.SET_ACTION, ActionChooserValue);
            chooser.Call(AndroidIntent.PUT_EXTRA, ExtraIntentValue, args.ElementAtOrDefault(0));
            chooser.Call(AndroidIntent.PUT_EXTRA, ExtraTitleValue, args.ElementAtOrDefault(1));
            return chooser;
        }

        /// <summary>
        /// An unknown field gives null without a warning.
        /// </summary>
        public object? GetStatic(string field) => StaticFields.GetValueOrDefault(field);

        /// <summary>
        /// Constructor arguments are ignored: each intent starts empty and gets its action through
        /// the setter.
        /// </summary>
        public IJavaObjectStandIn Construct(object?[] args) => new Intent();
    }

    /// <summary>An intent's state, read back by the activity through Android's own getters.</summary>
    private sealed class Intent : IJavaObjectStandIn
    {
        private readonly Dictionary<string, object?> _extras = new(StringComparer.Ordinal);
        private string? _action;
        private string? _type;

        public object? Call(string method, object?[] args)
        {
            // Null when the first argument is missing or not a string. The action and type setters
            // then clear their value, while the extra calls fall through to the warning.
            var key = args.ElementAtOrDefault(0) as string;
            switch (method)
            {
                case AndroidIntent.SET_ACTION: _action = key; return null;
                case AndroidIntent.SET_TYPE: _type = key; return null;
                // A second put under the same key replaces the first value.
                case AndroidIntent.PUT_EXTRA when key is not null: _extras[key] = args.ElementAtOrDefault(1); return null;
                case "getAction": return _action;
                case "getType": return _type;
                // Both getters read the same store; the caller's type argument says what it
                // expects back. An absent key gives null.
                case "getStringExtra" or "getParcelableExtra" when key is not null: return _extras.GetValueOrDefault(key);
                default:
                    Platform.Log.Warning($"{AndroidIntent.CLASS_NAME}: call {method} ignored on the desktop");
                    return null;
            }
        }
    }

    private sealed class PlayerClass : IJavaClassStandIn
    {
        /// <summary>
        /// Made on the first read and then kept, so later reads return the same activity object.
        /// </summary>
        private JavaObject? _activity;

        public object? CallStatic(string method, object?[] args) => null;

        public object? GetStatic(string field) =>
            field == AndroidIntent.CURRENT_ACTIVITY ? _activity ??= new JavaObject(ActivityClassName) : null;

        public IJavaObjectStandIn Construct(object?[] args) => new Unused(AndroidIntent.PLAYER_CLASS_NAME);
    }

    private sealed class ActivityClass(PublisherBridgeStandIn bridge) : IJavaClassStandIn
    {
        public object? CallStatic(string method, object?[] args) => null;

        public object? GetStatic(string field) => null;

        public IJavaObjectStandIn Construct(object?[] args) => new Activity(bridge);
    }

    private sealed class Activity(PublisherBridgeStandIn bridge) : IJavaObjectStandIn
    {
        public object? Call(string method, object?[] args)
        {
            if (method != AndroidIntent.START_ACTIVITY || args.ElementAtOrDefault(0) is not JavaObject started)
            {
                Platform.Log.Warning($"{ActivityClassName}: call {method} ignored on the desktop");
                return null;
            }
            // Unwraps one level only. A chooser holding another chooser fails the send check
            // below, as does one with no target.
            var target = started.Call<string>("getAction") == ActionChooserValue
                ? started.Call<JavaObject>("getParcelableExtra", ExtraIntentValue)
                : started;
            // All three conditions must hold: a send intent whose type was never set is refused
            // with the warning, and nothing reaches the clipboard.
            if (target is null || target.Call<string>("getAction") != ActionSendValue || target.Call<string>("getType") != AndroidIntent.TEXT_TYPE)
            {
                Platform.Log.Warning($"{ActivityClassName}: only plain-text sends are shown on the desktop");
                return null;
            }
            // The leading null fills index 0, because the bridge reads the subject at 1 and the
            // text at 2. With subject "Hi" and text "Play", the clipboard gets "Play"; with an
            // empty text it gets "Hi".
            bridge.CallStatic("shareString", [null, target.Call<string>("getStringExtra", ExtraSubjectValue), target.Call<string>("getStringExtra", ExtraTextValue)]);
            return null;
        }
    }

    /// <summary>
    /// Stands in for an instance of a class that is used only through its statics; the name serves
    /// the warning.
    /// </summary>
    private sealed class Unused(string className) : IJavaObjectStandIn
    {
        public object? Call(string method, object?[] args)
        {
            Platform.Log.Warning($"{className}: instance call {method} ignored on the desktop");
            return null;
        }
    }
}
