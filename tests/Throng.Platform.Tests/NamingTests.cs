/*
 * Reflects over the exported types of the assembly that holds World and runs one test case per
 * type. Each case sorts the type's own public members into statics, methods and instance data, and
 * checks the first letter of each name.
 */
using System.Reflection;

namespace Throng.Platform.Tests;

/// <summary>
/// The engine's naming rule (README, "Names in the engine"): methods and static members are
/// PascalCase; a type's instance data is all camelCase (the scene-object vocabulary) or all
/// PascalCase (everything else). The ad networks' listener interfaces keep their SDKs' callback names.
/// </summary>
public sealed class NamingTests
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly Type[] NetworkListeners = [typeof(ITopOnBannerListener), typeof(ITopOnInterstitialListener), typeof(ITopOnRewardedVideoListener)];

    /// <summary>
    /// Cases carry the full type name, which the test resolves again in the same assembly. Enums
    /// and delegates are left out.
    /// </summary>
    public static TheoryData<string> EngineTypes()
    {
        var data = new TheoryData<string>();
        foreach (var type in typeof(World).Assembly.GetExportedTypes().Where(t => !t.IsEnum && !typeof(Delegate).IsAssignableFrom(t)))
            data.Add(type.FullName!);
        return data;
    }

    [Theory]
    [MemberData(nameof(EngineTypes))]
    public void Members_of_one_kind_share_one_case(string typeName)
    {
        var type = typeof(World).Assembly.GetType(typeName)!;
        // Nested types and constructors are dropped, as are special-name methods such as property
        // accessors and operators, and names that do not start with a letter.
        var members = type.GetMembers(Declared)
            .Where(m => m is not (Type or ConstructorInfo) && !(m is MethodInfo { IsSpecialName: true }) && char.IsLetter(m.Name[0]))
            .ToList();

        var statics = members.Where(IsStatic).Select(m => m.Name);
        Assert.All(statics, name => Assert.True(char.IsUpper(name[0]), $"static {name} is not PascalCase"));

        var methods = members.OfType<MethodInfo>().Where(m => !m.IsStatic).Select(m => m.Name).ToList();
        if (NetworkListeners.Contains(type)) Assert.All(methods, name => Assert.True(char.IsLower(name[0]), $"{name} is not the network's callback name"));
        else Assert.All(methods, name => Assert.True(char.IsUpper(name[0]), $"method {name} is not PascalCase"));

        // The "or" patterns bind tighter than the "&&", so the static check applies to properties,
        // fields and events alike.
        var data = members.Where(m => m is PropertyInfo or FieldInfo or EventInfo && !IsStatic(m)).Select(m => m.Name).ToList();
        // A type with no instance data passes, since All is true for an empty list.
        Assert.True(data.All(n => char.IsLower(n[0])) || data.All(n => char.IsUpper(n[0])), $"{type.Name} mixes cases in its data: {string.Join(", ", data)}");
    }

    /// <summary>
    /// A property may lack a getter or a setter, so whichever accessor exists decides.
    /// </summary>
    private static bool IsStatic(MemberInfo member) => member switch
    {
        FieldInfo field => field.IsStatic,
        PropertyInfo property => (property.GetMethod ?? property.SetMethod)!.IsStatic,
        MethodInfo method => method.IsStatic,
        EventInfo e => e.AddMethod!.IsStatic,
        _ => false,
    };
}
