namespace Throng.Platform.Tests.Services;

public sealed class JavaInteropTests : IDisposable
{
    private const string Bridge = "com.tovanta.rumbel.OrvaneInterfManager";

    private readonly ServicesScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private sealed class RecordingClass : IJavaClassStandIn
    {
        public List<string> Calls { get; } = [];

        public object? CallStatic(string method, object?[] args)
        {
            Calls.Add($"static {method}({string.Join(", ", args)})");
            // The 42 lets the typed CallStatic<int> return something other than int's default of
            // 0.
            return method == "getCount" ? 42 : null;
        }

        public object? GetStatic(string field) => field == "VERSION" ? "1.2" : null;

        public IJavaObjectStandIn Construct(object?[] args)
        {
            Calls.Add($"new({string.Join(", ", args)})");
            // Sharing the list keeps "new(...)" and the later instance calls in one sequence.
            return new RecordingObject(Calls);
        }
    }

    private sealed class RecordingObject(List<string> calls) : IJavaObjectStandIn
    {
        public object? Call(string method, object?[] args)
        {
            calls.Add($"{method}({string.Join(", ", args)})");
            // A string result lets the Call<int> test below ask for a type that does not match.
            return "ok";
        }
    }

    [Fact]
    public void A_registered_stand_in_receives_every_call_with_its_arguments_in_order()
    {
        var standIn = new RecordingClass();
        Platform.Java.Register(Bridge, standIn);

        var bridge = new JavaClass(Bridge);
        // The last argument holds commas but is one string. The recorder joins with a comma and a
        // space, so a wrongly split argument would show up in the text.
        bridge.CallStatic("reportEvent", "level1_enter", "reporter,unity|level,1");
        bridge.CallStatic("setAppRunCount", 3);
        var count = bridge.CallStatic<int>("getCount");
        var version = bridge.GetStatic<string>("VERSION");

        Assert.Equal(
            [
                "static reportEvent(level1_enter, reporter,unity|level,1)",
                "static setAppRunCount(3)",
                "static getCount()",
            ],
            standIn.Calls);
        Assert.Equal(42, count);
        Assert.Equal("1.2", version);
        Assert.DoesNotContain(_scope.Log.Entries, e => e.Severity != Severity.Info);
    }

    [Fact]
    public void Objects_are_built_and_called_through_their_class_stand_in()
    {
        var standIn = new RecordingClass();
        Platform.Java.Register("android.content.Intent", standIn);

        var intent = new JavaObject("android.content.Intent", "android.intent.action.SEND");
        intent.Call("setType", "text/plain");
        intent.Call("putExtra", "android.intent.extra.TEXT", "Play Throng");
        var typed = intent.Call<int>("setType", "x");

        Assert.Equal(
            [
                "new(android.intent.action.SEND)",
                "setType(text/plain)",
                "putExtra(android.intent.extra.TEXT, Play Throng)",
                "setType(x)",
            ],
            standIn.Calls);
        Assert.Equal(0, typed);
    }

    [Fact]
    public void An_unknown_class_logs_and_does_nothing()
    {
        var bridge = new JavaClass("com.example.Unknown");
        bridge.CallStatic("reportEvent", "x");
        var count = bridge.CallStatic<int>("getCount");
        var field = bridge.GetStatic<string>("VERSION");
        var intent = new JavaObject("android.content.Intent", "send");
        intent.Call("setType", "text/plain");

        Assert.Equal(0, count);
        Assert.Null(field);
        // The count is exact, so adding or removing a use of the missing classes above changes the
        // expected number.
        Assert.Equal(5, _scope.Log.Entries.Count(e => e.Severity == Severity.Warning && e.Line.Contains("not available")));
    }

    [Fact]
    public void An_unregistered_class_stops_receiving_calls()
    {
        var standIn = new RecordingClass();
        Platform.Java.Register(Bridge, standIn);
        Platform.Java.Unregister(Bridge);

        new JavaClass(Bridge).CallStatic("Quit");

        Assert.Empty(standIn.Calls);
    }
}
