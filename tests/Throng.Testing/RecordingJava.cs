using Throng.Game;
using Throng.Platform;

namespace Throng.Testing;

using Platform = Throng.Platform.Platform;

/// <summary>One call that reached a Java stand-in: on which object, which method, with what.</summary>
public sealed record JavaCall(string Target, string Method, object?[] Args);

/// <summary>
/// Records every call the share action makes on the intent class, its instances and the foreground
/// activity. Static fields read as "field:NAME" so that a test sees which one was passed on.
/// </summary>
public sealed class RecordingJava
{
    public const string ActivityClass = "test.ForegroundActivity";

    /// <summary>
    /// Numbers intents in construction order: the first is logged as "intent0", the next as
    /// "intent1".
    /// </summary>
    private int _intents;

    public RecordingJava()
    {
        Platform.Java.Register(AndroidIntent.CLASS_NAME, new IntentClass(this));
        Platform.Java.Register(AndroidIntent.PLAYER_CLASS_NAME, new PlayerClass(this));
        Platform.Java.Register(ActivityClass, new ActivityClassStandIn(this));
    }

    public List<JavaCall> Calls { get; } = [];

    /// <summary>
    /// Each static call on the intent class, whatever its method, adds the very object it returns,
    /// so a test can look for that reference among later arguments.
    /// </summary>
    public List<JavaObject> Chooser { get; } = [];

    private sealed class IntentClass(RecordingJava log) : IJavaClassStandIn
    {
        public object? CallStatic(string method, object?[] args)
        {
            log.Calls.Add(new JavaCall("Intent", method, args));
            var chooser = new JavaObject(AndroidIntent.CLASS_NAME);
            log.Chooser.Add(chooser);
            return chooser;
        }

        public object? GetStatic(string field) => "field:" + field;

        public IJavaObjectStandIn Construct(object?[] args)
        {
            var name = "intent" + log._intents++;
            log.Calls.Add(new JavaCall(name, "new", args));
            return new Instance(log, name);
        }
    }

    private sealed class PlayerClass(RecordingJava log) : IJavaClassStandIn
    {
        public object? CallStatic(string method, object?[] args) => null;

        public object? GetStatic(string field)
        {
            // The field name goes into the method text with empty arguments, and whichever field
            // is read, the answer is a new activity object.
            log.Calls.Add(new JavaCall("Player", "get " + field, []));
            return new JavaObject(ActivityClass);
        }

        public IJavaObjectStandIn Construct(object?[] args) => new Instance(log, "player");
    }

    private sealed class ActivityClassStandIn(RecordingJava log) : IJavaClassStandIn
    {
        public object? CallStatic(string method, object?[] args) => null;

        public object? GetStatic(string field) => null;

        public IJavaObjectStandIn Construct(object?[] args) => new Instance(log, "activity");
    }

    /// <summary>
    /// The name fixed at construction becomes the target of each logged call, which tells one
    /// intent from another; the result is null whatever the method.
    /// </summary>
    private sealed class Instance(RecordingJava log, string name) : IJavaObjectStandIn
    {
        public object? Call(string method, object?[] args)
        {
            log.Calls.Add(new JavaCall(name, method, args));
            return null;
        }
    }
}
