/*
 * Feeds damaged fonts and strange paths through FontFile.Read and passes what it accepts to
 * Raylib's native rasteriser. Broken makes each copy by overwriting chosen fields of a good font,
 * with Table finding where a table begins. A crash in native code cannot be caught as an
 * exception, so the proof of survival is that the loop finishes and its counts add up.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Raylib_cs;
using Throng.Desktop.Rendering;
using Xunit.Abstractions;

namespace Throng.Desktop.Tests.Reliability;

/// <summary>
/// Broken copies of the Latin font and odd font paths, as a settings file may name them. A copy the
/// check lets through goes to the rasteriser the atlas uses, in this process: a copy that could take
/// the process down must be refused before it gets there, and nothing may throw.
/// </summary>
public sealed class FontFileFuzzTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The damage done to a file as a whole and to the parts the check reads. A byte changed inside a
    /// glyph's outline is not among them: the check does not read outlines.
    /// </summary>
    private static readonly string[] Kinds = ["truncated", "directory entry", "directory bytes", "character map", "glyph index", "glyph count", "metrics count"];

    /// <summary>
    /// Holds the one file each broken copy is written to, and goes away with the test.
    /// </summary>
    private readonly TempFolder _folder = new("throng-fonts-");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_shipped_fonts_pass_the_check()
    {
        foreach (var path in new[] { DesktopSettings.DefaultLatinFontPath, DesktopSettings.DefaultFontPath })
        {
            Assert.True(File.Exists(path), $"{path} is missing: install fonts-dejavu-core and fonts-droid-fallback");
            // A good font gives bytes and an empty problem text; a refusal gives null.
            Assert.NotNull(FontFile.Read(path, out var problem));
            Assert.Equal("", problem);
        }
    }

    public static TheoryData<string> OddPaths => new()
    {
        "/dev/zero", "/dev/null", "/proc/self/status", "/", "/nowhere/DejaVuSans.ttf", "", "..", "/usr/share/fonts/..", "x/*", "a\0b.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf/inside", new string('d', 5000) + ".ttf",
    };

    [Theory]
    [MemberData(nameof(OddPaths))]
    public void An_odd_font_path_is_found_or_refused_without_throwing(string configured)
    {
        var path = FontAtlas.FindFont(configured, ["/usr/share/fonts"]);

        // Not finding a font is a valid outcome. If a path does come back, the read must give
        // either a font or a reason for refusing it.
        if (path is null) return;
        var font = FontFile.Read(path, out var problem);
        Assert.True(font is not null || problem.Length > 0);
        if (font is not null) Rasterise(font);
    }

    [Fact]
    public void A_broken_font_copy_is_refused_or_rasterised_and_never_takes_the_process_down()
    {
        var good = File.ReadAllBytes(DesktopSettings.DefaultLatinFontPath);
        // The count depends on the run mode, so the limits below are expressed relative to it.
        var copies = ReliabilityRun.Count(fast: 120, longRun: 6_000);
        // The fixed seed gives the same copies on each run with the same font, so a failure can be
        // repeated.
        var random = new Random(19);
        var path = _folder.File("broken.ttf");
        int refused = 0, rasterised = 0;
        var clock = Stopwatch.StartNew();

        for (var i = 0; i < copies; i++)
        {
            File.WriteAllBytes(path, Broken(good, Kinds[i % Kinds.Length], random));
            var font = FontFile.Read(path, out _);
            if (font is null)
            {
                refused++;
                continue;
            }
            Rasterise(font);
            rasterised++;
        }

        // "process ended 0" needs no counter: had the process died, this line would not be
        // reached.
        output.WriteLine($"reliability: font copies {copies} ({ReliabilityRun.Mode} run, {Kinds.Length} kinds of damage) in {clock.Elapsed.TotalSeconds:0.0} s: "
            + $"refused {refused}, rasterised {rasterised}, process ended 0");
        Assert.Equal(copies, refused + rasterised);
        // Guards against a check that lets nearly everything through, which the survival of the
        // loop alone would not reveal.
        Assert.True(refused > copies / 2, $"only {refused} of {copies} broken copies refused");
    }

    /// <summary>The glyphs the game's Latin texts need, rasterised as the atlas does.</summary>
    private static unsafe void Rasterise(byte[] font)
    {
        // Code points 32 to 126, the printable ASCII characters.
        var codepoints = Enumerable.Range(32, 95).ToArray();
        // Both arrays are pinned so that the garbage collector cannot move them while native code
        // reads them.
        fixed (byte* data = font)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, font.Length, 24, points, codepoints.Length, FontType.Default);
            if (glyphs is not null) Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    private static byte[] Broken(byte[] good, string kind, Random random)
    {
        var copy = (byte[])good.Clone();
        // The table count sits at byte 4. The directory follows a 12-byte header with 16 bytes per
        // table, so 17 tables end at 12 + 272 = 284.
        var tables = BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(4));
        var directoryEnd = 12 + 16 * tables;
        switch (kind)
        {
            case "truncated":
                // Half of the cuts fall in or just after the directory, the other half anywhere in
                // the file. Without that split a large font would rarely lose its directory.
                return copy[..random.Next(random.Next(2) == 0 ? directoryEnd + 64 : copy.Length)];
            case "directory entry":
                // Within an entry, byte 8 holds the table's offset and byte 12 its length; one of
                // them gets a value near or far beyond the end of the file.
                var entry = 12 + 16 * random.Next(tables) + (random.Next(2) == 0 ? 8 : 12);
                BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(entry), (uint)random.Next(copy.Length - 1000, int.MaxValue));
                return copy;
            case "directory bytes":
                for (var n = random.Next(1, 4); n > 0; n--) copy[random.Next(directoryEnd)] = (byte)random.Next(256);
                return copy;
            case "character map":
                // Damage stays in the first 64 bytes of the table, where its header and first
                // records lie.
                for (var n = random.Next(1, 4); n > 0; n--) copy[Table(copy, "cmap") + random.Next(64)] = (byte)random.Next(256);
                return copy;
            default:
                // Overwrites one 16-bit value: one of the first hundred in loca, the glyph count
                // at byte 4 of maxp, or the count of horizontal metrics at byte 34 of hhea.
                var (tag, at) = kind switch { "glyph index" => ("loca", random.Next(100) * 2), "glyph count" => ("maxp", 4), _ => ("hhea", 34) };
                BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(Table(copy, tag) + at), (ushort)random.Next(ushort.MaxValue));
                return copy;
        }
    }

    private static int Table(byte[] font, string tag)
    {
        // Searches the directory for the four-letter tag and returns the table's offset from the
        // start of the file.
        for (var i = 0; i < BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4)); i++)
            if (System.Text.Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag)
                return (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + 16 * i + 8));
        throw new InvalidOperationException($"the font has no table {tag}");
    }
}
