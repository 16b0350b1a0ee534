/*
 * Pins the contract of StrictJson through its two entry points, ParseObject and ParseNode. Bad
 * text must fail while parsing, with a StrictJsonException that carries the problem and a
 * one-based line and column, and good text must come back as nodes that can be read in full. Each
 * test passes a literal document straight in and shares no state with the others.
 */
using System.Text.Json.Nodes;

namespace Throng.Platform.Tests.Services;

public sealed class StrictJsonTests
{
    /// <summary>
    /// Columns count characters, not UTF-8 bytes, and a skipped leading mark takes no column. In
    /// the row with two accented letters per key, the second key's quote is the 9th character,
    /// though it would be the 12th byte.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1,\"a\":2}", 1, 8, "\"a\" appears twice")]
    [InlineData("{\"v\":[{\"x\":{\n  \"k\":1,\n  \"k\":2}}]}", 3, 3, "\"k\" appears twice")]
    [InlineData("{\"a\":1,\"\\u0061\":2}", 1, 8, "\"a\" appears twice")]
    [InlineData("{\"s\":\"\\ud800\"}", 1, 6, "lone surrogate")]
    [InlineData("{\"\\udc00\":1}", 1, 2, "lone surrogate")]
    [InlineData("{\"a\":1,}", 1, 8, "not JSON")]
    [InlineData("{\n\"a\": tru}", 2, 9, "not JSON")]
    [InlineData("", 1, 1, "not JSON")]
    [InlineData("[1,2]", 1, 1, "not a JSON object but an array")]
    [InlineData("  \"text\"", 1, 3, "not a JSON object but a string")]
    [InlineData("{\"\u00e9\u00e9\":1,\"\u00e9\u00e9\":2}", 1, 9, "appears twice")]
    [InlineData("\uFEFF{\"a\":1,\"a\":2}", 1, 8, "\"a\" appears twice")]
    [InlineData("\uFEFF\uFEFF{}", 1, 1, "not JSON")]
    [InlineData("{\"a\":\uFEFF1}", 1, 6, "not JSON")]
    public void Refuses_at_parse_time_with_the_position(string text, long line, long column, string problem)
    {
        var e = Assert.Throws<StrictJsonException>(() => StrictJson.ParseObject(text));
        Assert.Contains(problem, e.Message);
        Assert.Equal((line, column), (e.Line, e.Column));
        // The message must end with the same position as the properties, so the two cannot drift
        // apart.
        Assert.EndsWith($"at line {line}, column {column}", e.Message);
    }

    [Fact]
    public void A_byte_order_mark_before_a_document_is_skipped()
    {
        Assert.Equal(1, (int)StrictJson.ParseObject("\uFEFF{\"a\":1}")["a"]!);
        Assert.IsType<JsonArray>(StrictJson.ParseNode("\uFEFF[1]"));
    }

    [Fact]
    public void A_returned_document_reads_completely()
    {
        var document = StrictJson.ParseObject("{\"a\":{\"b\":[{\"c\":\"\\u00e9\"}],\"B\":1},\"A\":null}");

        Assert.Equal("\u00e9", document["a"]!["b"]![0]!["c"]!.GetValue<string>());
        Assert.Equal(2, document.Count);
        // Keys differing only in case stay separate, and the default encoder writes the escape
        // back with uppercase hex digits.
        Assert.Equal("{\"a\":{\"b\":[{\"c\":\"\\u00E9\"}],\"B\":1},\"A\":null}", document.ToJsonString());
    }

    [Fact]
    public void The_same_key_in_sibling_objects_is_not_a_repeat()
    {
        // Repeats are judged within one object, so "id" may occur four times here.
        var document = StrictJson.ParseObject("{\"x\":{\"id\":1},\"y\":{\"id\":2},\"z\":[{\"id\":3},{\"id\":4}]}");

        Assert.Equal(4, document["z"]![1]!["id"]!.GetValue<int>());
    }

    [Fact]
    public void Any_node_parses_under_the_same_checks()
    {
        Assert.IsType<JsonArray>(StrictJson.ParseNode("[{\"a\":1}]"));
        Assert.Throws<StrictJsonException>(() => StrictJson.ParseNode("[{\"a\":1,\"a\":1}]"));
    }
}
