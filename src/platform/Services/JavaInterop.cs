namespace Throng.Platform;

/// <summary>
/// What stands in for a Java class on a platform without Java: the desktop registers one per
/// class name the game or the SDK calls.
/// </summary>
public interface IJavaClassStandIn
{
    object? CallStatic(string method, object?[] args);
    object? GetStatic(string field);
    /// <summary>Builds an instance for <c>new JavaObject(className, args)</c>.</summary>
    IJavaObjectStandIn Construct(object?[] args);
}

public interface IJavaObjectStandIn
{
    object? Call(string method, object?[] args);
}

/// <summary>The registry of Java class stand-ins, by fully qualified class name.</summary>
public sealed class JavaInterop
{
    private readonly Dictionary<string, IJavaClassStandIn> _classes = new(StringComparer.Ordinal);

    public void Register(string className, IJavaClassStandIn standIn) => _classes[className] = standIn;

    public void Unregister(string className) => _classes.Remove(className);

    internal IJavaClassStandIn? Find(string className) => _classes.GetValueOrDefault(className);
}

/// <summary>A handle of a Java class: static calls and static fields.</summary>
public sealed class JavaClass(string className)
{
    public string ClassName { get; } = className;

    public void CallStatic(string method, params object?[] args) => Invoke(method, args);

    public T? CallStatic<T>(string method, params object?[] args) => Invoke(method, args) is T t ? t : default;

    public T? GetStatic<T>(string field)
    {
        var standIn = Platform.Java.Find(ClassName);
        if (standIn is null)
        {
            Platform.Log.Warning($"Java class {ClassName} is not available here; static field {field} reads as default");
            return default;
        }
        return standIn.GetStatic(field) is T t ? t : default;
    }

    private object? Invoke(string method, object?[] args)
    {
        var standIn = Platform.Java.Find(ClassName);
        if (standIn is null)
        {
            Platform.Log.Warning($"Java class {ClassName} is not available here; call {method} ignored");
            return null;
        }
        return standIn.CallStatic(method, args);
    }
}

/// <summary>A Java object built from a class name and constructor arguments.</summary>
public sealed class JavaObject
{
    private readonly IJavaObjectStandIn? _instance;

    public JavaObject(string className, params object?[] args)
    {
        ClassName = className;
        var standIn = Platform.Java.Find(className);
        if (standIn is null)
            Platform.Log.Warning($"Java class {className} is not available here; object not created");
        else
            _instance = standIn.Construct(args);
    }

    public string ClassName { get; }

    public void Call(string method, params object?[] args) => Invoke(method, args);

    public T? Call<T>(string method, params object?[] args) => Invoke(method, args) is T t ? t : default;

    private object? Invoke(string method, object?[] args)
    {
        if (_instance is null)
        {
            Platform.Log.Warning($"Java object of {ClassName} is not available here; call {method} ignored");
            return null;
        }
        return _instance.Call(method, args);
    }
}
