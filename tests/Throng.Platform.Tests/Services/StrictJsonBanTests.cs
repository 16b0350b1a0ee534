using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Throng.Platform.Tests.Services;

/// <summary>
/// BannedSymbols.txt keeps <see cref="StrictJson"/> the one door for documents: every public way
/// System.Text.Json offers to parse raw text, bytes, a stream or a reader is on the list, so a new
/// overload in a later runtime fails here instead of slipping past the analyzer.
/// </summary>
public sealed class StrictJsonBanTests
{
    private static readonly Type[] ParsedInputs = [typeof(JsonNode), typeof(JsonElement), typeof(JsonDocument)];

    [Fact]
    public void Every_raw_parse_and_deserialize_entry_point_is_banned_and_nothing_else()
    {
        var banned = File.ReadLines(Path.Combine(AppContext.BaseDirectory, "BannedSymbols.txt"))
            .Where(line => line.StartsWith("M:", StringComparison.Ordinal))
            .Select(line => line.Split(';')[0])
            .ToHashSet(StringComparer.Ordinal);

        var entryPoints = RawEntryPoints().ToHashSet(StringComparer.Ordinal);

        Assert.Empty(entryPoints.Except(banned));
        Assert.Empty(banned.Except(entryPoints));
        Assert.Contains("M:System.Text.Json.Nodes.JsonNode.Parse(System.String,System.Nullable{System.Text.Json.Nodes.JsonNodeOptions},System.Text.Json.JsonDocumentOptions)", banned);
        Assert.Contains("M:System.Text.Json.JsonSerializer.Deserialize``1(System.String,System.Text.Json.JsonSerializerOptions)", banned);
    }

    private static IEnumerable<string> RawEntryPoints()
    {
        foreach (var type in new[] { typeof(JsonNode), typeof(JsonDocument), typeof(JsonElement) })
            foreach (var method in PublicStatic(type).Where(m => m.Name.StartsWith("Parse", StringComparison.Ordinal) || m.Name.StartsWith("TryParse", StringComparison.Ordinal)))
                yield return DocumentationId(type, method);
        foreach (var method in PublicStatic(typeof(JsonSerializer)).Where(m => m.Name.StartsWith("Deserialize", StringComparison.Ordinal)))
            if (!ParsedInputs.Contains(method.GetParameters()[0].ParameterType))
                yield return DocumentationId(typeof(JsonSerializer), method);
    }

    private static IEnumerable<MethodInfo> PublicStatic(Type type) => type.GetMethods(BindingFlags.Public | BindingFlags.Static);

    /// <summary>The id the C# compiler gives a method in documentation comments, which is what the analyzer matches.</summary>
    private static string DocumentationId(Type type, MethodInfo method)
    {
        var parameters = method.GetParameters();
        var generic = method.IsGenericMethodDefinition ? "``" + method.GetGenericArguments().Length : "";
        var list = parameters.Length == 0 ? "" : "(" + string.Join(",", parameters.Select(p => TypeId(p.ParameterType))) + ")";
        return $"M:{type.FullName}.{method.Name}{generic}{list}";
    }

    private static string TypeId(Type type)
    {
        if (type.IsByRef) return TypeId(type.GetElementType()!) + "@";
        if (type.IsGenericMethodParameter) return "``" + type.GenericParameterPosition;
        if (type.IsArray) return TypeId(type.GetElementType()!) + "[]";
        if (!type.IsGenericType) return type.FullName!.Replace('+', '.');
        var name = type.GetGenericTypeDefinition().FullName!;
        return name[..name.IndexOf('`')].Replace('+', '.') + "{" + string.Join(",", type.GetGenericArguments().Select(TypeId)) + "}";
    }
}
