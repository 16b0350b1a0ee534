using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// Short labels built from small cubes on a 3 × 5 grid per character, for scenery that carries a
/// sign (a gate's "+8" or "x2"). Knows the digits, "+", "x", "-" and "÷".
/// </summary>
public static class BlockText
{
    public const string NAME = "Label";

    private const int Columns = 3;
    private const int Rows = 5;

    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['0'] = "###" + "#.#" + "#.#" + "#.#" + "###",
        ['1'] = ".#." + "##." + ".#." + ".#." + "###",
        ['2'] = "###" + "..#" + "###" + "#.." + "###",
        ['3'] = "###" + "..#" + ".##" + "..#" + "###",
        ['4'] = "#.#" + "#.#" + "###" + "..#" + "..#",
        ['5'] = "###" + "#.." + "###" + "..#" + "###",
        ['6'] = "###" + "#.." + "###" + "#.#" + "###",
        ['7'] = "###" + "..#" + ".#." + ".#." + ".#.",
        ['8'] = "###" + "#.#" + "###" + "#.#" + "###",
        ['9'] = "###" + "#.#" + "###" + "..#" + "###",
        ['+'] = "..." + ".#." + "###" + ".#." + "...",
        ['x'] = "..." + "#.#" + ".#." + "#.#" + "...",
        ['-'] = "..." + "..." + "###" + "..." + "...",
        ['÷'] = ".#." + "..." + "###" + "..." + ".#.",
    };

    /// <summary>Writes <paramref name="text"/> centred at <paramref name="centre"/> of <paramref name="parent"/>, facing −Z.</summary>
    public static GameObject Write(GameObject parent, string text, Vector3 centre, float cell, Color colour)
    {
        var label = parent.CreateChild(NAME);
        label.transform.localPosition = centre;
        var advance = (Columns + 1) * cell;
        var left = -Width(text, cell) / 2f;
        for (var c = 0; c < text.Length; c++)
        {
            if (!Glyphs.TryGetValue(char.ToLowerInvariant(text[c]), out var glyph)) continue;
            for (var i = 0; i < glyph.Length; i++)
            {
                if (glyph[i] != '#') continue;
                var x = left + c * advance + (i % Columns + 0.5f) * cell;
                var y = ((Rows - 1) / 2f - i / Columns) * cell;
                TrackParts.Shape(label, "Block", MeshShape.Cube, colour, new Vector3(x, y, -0.12f), new Vector3(cell, cell, cell * 0.6f), shadow: false);
            }
        }
        return label;
    }

    /// <summary>How wide <paramref name="text"/> is written with cells of <paramref name="cell"/>.</summary>
    public static float Width(string text, float cell) => text.Length * (Columns + 1) * cell - cell;

    /// <summary>How tall a line is written with cells of <paramref name="cell"/>.</summary>
    public static float Height(float cell) => Rows * cell;
}
