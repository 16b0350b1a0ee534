using Throng.Platform;

namespace Throng.ConfigServer;

/// <summary>
/// <c>check FILE…</c>: reads each document as a device would and prints "FILE: ok" or
/// "FILE:LINE:COLUMN: problem". The kind comes from the name ("adcfg…" or "gbcfg…"), else from the
/// content (an object with "vendorList" or "placeList" is an ad document).
/// </summary>
public static class CheckCommand
{
    public const string Name = "check";

    /// <summary>0 when every file is ok, 1 when one is not, 2 without files.</summary>
    public static int Run(IReadOnlyList<string> files, TextWriter output)
    {
        if (files.Count == 0)
        {
            output.WriteLine("usage: check FILE…");
            return 2;
        }
        var failed = false;
        foreach (var file in files)
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                output.WriteLine($"{file}: cannot be read: {e.Message}");
                failed = true;
                continue;
            }
            var (text, problem) = DocumentCheck.Decode(bytes);
            var kind = KindOf(file, text);
            problem ??= DocumentCheck.FirstProblem(kind, text!);
            if (problem is null)
                output.WriteLine($"{file}: ok ({DocumentKey.NameOf(kind)} document)");
            else
                output.WriteLine($"{file}:{problem.Line}:{problem.Column}: {problem.Message}");
            failed |= problem is not null;
        }
        return failed ? 1 : 0;
    }

    /// <summary>The kind a file's name or, failing that, its <paramref name="text"/> (null when it is not UTF-8) gives.</summary>
    public static DocumentKind KindOf(string file, string? text)
    {
        var name = Path.GetFileName(file);
        if (name.StartsWith("adcfg", StringComparison.OrdinalIgnoreCase)) return DocumentKind.Ad;
        if (name.StartsWith("gbcfg", StringComparison.OrdinalIgnoreCase) || text is null) return DocumentKind.Global;
        try
        {
            var document = StrictJson.ParseObject(text);
            return document.ContainsKey("vendorList") || document.ContainsKey("placeList") ? DocumentKind.Ad : DocumentKind.Global;
        }
        catch (StrictJsonException)
        {
            return DocumentKind.Global;
        }
    }
}
