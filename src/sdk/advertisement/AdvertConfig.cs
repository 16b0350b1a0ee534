using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Throng.Platform;

namespace Throng.Sdk.Advertisement;

/// <summary>
/// Typed reads of the ad configuration document. A value of the wrong JSON kind is never converted:
/// it is a configuration error, so a typo in a served document is reported instead of silently
/// turning into a default.
/// </summary>
public static class AdvertConfig
{
    /// <summary>
    /// Parses a document; text that is not JSON, not an object at the top, or that repeats a key
    /// in one object, is refused here, so no later read of the document can throw.
    /// </summary>
    public static JsonObject Parse(string text)
    {
        try
        {
            return StrictJson.ParseObject(text);
        }
        catch (StrictJsonException e)
        {
            throw new AdvertConfigException("the ad configuration is refused: " + e.Message, e);
        }
    }

    /// <summary>The text under <paramref name="key"/>, or null when the key is absent or null.</summary>
    public static string? ReadString(JsonObject obj, string key)
    {
        var node = obj[key];
        if (node is null) return null;
        if (node is JsonValue value && value.GetValueKind() == JsonValueKind.String)
            return value.GetValue<string>();
        throw Wrong(key, "a string", node);
    }

    public static int ReadInt(JsonObject obj, string key)
    {
        var node = obj[key] ?? throw Missing(key, "an integer");
        if (node.GetValueKind() == JsonValueKind.Number
            && int.TryParse(node.ToJsonString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var result))
            return result;
        throw Wrong(key, "an integer", node);
    }

    public static bool ReadBool(JsonObject obj, string key)
    {
        var node = obj[key] ?? throw Missing(key, "a boolean");
        if (node is JsonValue value && value.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
            return value.GetValue<bool>();
        throw Wrong(key, "a boolean", node);
    }

    /// <summary>
    /// The objects of the array under <paramref name="key"/>, or null when the key is absent or null.
    /// Each entry is checked when the caller reaches it, so the entries before one that is not an
    /// object have been handled by then.
    /// </summary>
    public static IEnumerable<JsonObject>? ReadObjectList(JsonObject obj, string key)
    {
        var node = obj[key];
        if (node is null) return null;
        if (node is not JsonArray array) throw Wrong(key, "an array", node);
        return Entries(array, key);
    }

    private static IEnumerable<JsonObject> Entries(JsonArray array, string key)
    {
        for (var i = 0; i < array.Count; i++)
            yield return array[i] as JsonObject ?? throw new AdvertConfigException($"entry {i} of \"{key}\" is not a JSON object");
    }

    private static AdvertConfigException Missing(string key, string kind) =>
        new($"\"{key}\" is missing; it must be {kind}");

    private static AdvertConfigException Wrong(string key, string kind, JsonNode node) =>
        new($"\"{key}\" must be {kind}, not {node.GetValueKind().ToString().ToLowerInvariant()} {AdvertManager.maskedJson(node, key)}");
}
