/*
 * Builds the console's HTML by appending to one StringBuilder that is passed from call to call.
 * Page opens the frame, hands its builder to the body callback, then closes the frame and returns
 * the finished string. The other builders are extension methods that append a piece and return the
 * same builder, so calls chain in the order the markup should appear. Form works like Page on a
 * smaller scale, running its own callback between the opening and closing tags.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Throng.ConfigServer;

/// <summary>The console's page frame and the pieces every page is made of; all text is encoded on the way in.</summary>
public static class ConsoleHtml
{
    /// <summary>
    /// Goes into the style element as it stands. The class names are shared with the markup built
    /// here and in ConsolePages (badge, live, rollout, lines, quiet and others), so rename one in
    /// both places.
    /// </summary>
    private const string Style = """
        body{font-family:system-ui,sans-serif;margin:0;color:#1d232a;background:#f6f7f9}
        header{background:#243447;color:#fff;padding:.8em 2em;display:flex;gap:2em;align-items:baseline}
        header a{color:#fff;text-decoration:none;font-weight:600}
        main{padding:1.2em 2em 3em;max-width:1200px}
        h1{font-size:1.4em;margin:.2em 0 .8em}h2{font-size:1.1em;margin:1.6em 0 .6em}
        table{border-collapse:collapse;background:#fff}td,th{border:1px solid #d5d9de;padding:.35em .7em;text-align:left;vertical-align:top}
        th{background:#eef1f4;font-weight:600}
        pre{background:#fff;border:1px solid #d5d9de;padding:.6em;overflow:auto;max-height:34em;margin:0}
        .lines td{border:none;padding:0 .6em;font-family:ui-monospace,monospace;white-space:pre}
        .lines .n{color:#8a939c;text-align:right;user-select:none}
        .add{background:#e3f6e5}.del{background:#fbe4e4}
        .note{background:#e7f1fb;border:1px solid #9cc3e8;padding:.6em 1em;margin:0 0 1em}
        .ok{background:#e3f6e5;border:1px solid #8fcf98;padding:.6em 1em;margin:0 0 1em}
        .bad{background:#fbe4e4;border:1px solid #e39a9a;padding:.6em 1em;margin:0 0 1em}
        .badge{display:inline-block;padding:0 .5em;border-radius:.8em;background:#e2e6ea;font-size:.9em}
        .live{background:#cdeccf}.rollout{background:#fde8c4}
        form.inline{display:inline-block;margin:0 .8em .4em 0}
        label{display:inline-block;margin:0 1em .6em 0}
        input[type=text],input[type=number],select{padding:.25em .4em}
        textarea{width:100%;min-height:14em;font-family:ui-monospace,monospace;box-sizing:border-box}
        button{padding:.35em 1em;border:1px solid #2d5b88;background:#3572b0;color:#fff;border-radius:.3em;cursor:pointer}
        button.quiet{background:#fff;color:#2d5b88}
        """;

    /// <summary>A whole page: the frame, <paramref name="title"/> as its heading, an optional note, then the body.</summary>
    public static string Page(string title, string? note, Action<StringBuilder> body)
    {
        // The title is encoded here for both the head and the heading, so callers pass it raw; a
        // title encoded beforehand would show its entities as text.
        var html = new StringBuilder("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>")
            .Append(Encode(title)).Append(" · Throng configuration</title><style>").Append(Style)
            .Append("</style></head><body><header><a href=\"/admin\">Throng configuration</a><a href=\"/admin\">Documents</a><a href=\"/admin#publish\">Publish</a></header><main><h1>")
            .Append(Encode(title)).Append("</h1>");
        if (!string.IsNullOrEmpty(note))
            html.Append("<p class=\"note\" id=\"note\">").Append(Encode(note)).Append("</p>");
        // Runs at once on the same builder, so whatever it appends lands inside main, after the
        // note.
        body(html);
        return html.Append("</main></body></html>\n").ToString();
    }

    /// <summary>
    /// Quotes are encoded as well as angle brackets and ampersands, so the result also fits inside
    /// a double-quoted attribute.
    /// </summary>
    public static string Encode(string text) => WebUtility.HtmlEncode(text);

    /// <summary>
    /// Numbers also go into links and form values, so their text must not depend on the server's
    /// culture.
    /// </summary>
    public static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Converts to UTC first and drops the offset: 01:30 at +02:00 shows as 23:30:00 of the day
    /// before. The invariant culture fixes the calendar and the separators.
    /// </summary>
    public static string When(DateTimeOffset at) => at.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    public static StringBuilder Cell(this StringBuilder html, string text) => html.Append("<td>").Append(Encode(text)).Append("</td>");

    /// <summary>
    /// The href is encoded for HTML only, not escaped for a URL, so its parts must already be fit
    /// for a path.
    /// </summary>
    public static StringBuilder Link(this StringBuilder html, string href, string text, string? id = null) =>
        html.Append("<a href=\"").Append(Encode(href)).Append('"').Append(id is null ? "" : $" id=\"{Encode(id)}\"").Append('>').Append(Encode(text)).Append("</a>");

    /// <summary>
    /// A form that posts to <paramref name="action"/> with the page's <paramref name="formToken"/>, without
    /// which a change made with the browser's login is refused; every console form is made here.
    /// </summary>
    public static StringBuilder Form(this StringBuilder html, string action, string formToken, Action<StringBuilder> fields, string? id = null, bool upload = false, string css = "inline")
    {
        html.Append("<form method=\"post\" class=\"").Append(css).Append("\" action=\"").Append(Encode(action)).Append('"');
        if (id is not null) html.Append(" id=\"").Append(Encode(id)).Append('"');
        // Without this encoding a browser sends only the name of a chosen file, not its content.
        if (upload) html.Append(" enctype=\"multipart/form-data\"");
        html.Append('>').Hidden(CrossSiteGuard.FieldName, formToken);
        fields(html);
        return html.Append("</form>");
    }

    /// <summary>
    /// Only the value is encoded; the name is written as given, so pass a constant.
    /// </summary>
    public static StringBuilder Hidden(this StringBuilder html, string name, string value) =>
        html.Append("<input type=\"hidden\" name=\"").Append(name).Append("\" value=\"").Append(Encode(value)).Append("\">");

    public static StringBuilder Button(this StringBuilder html, string text, string id, bool quiet = false) =>
        html.Append("<button type=\"submit\" id=\"").Append(id).Append('"').Append(quiet ? " class=\"quiet\"" : "").Append('>').Append(Encode(text)).Append("</button>");

    /// <summary>Numbered lines of a text, as a table so line numbers stay out of a copied selection.</summary>
    public static StringBuilder NumberedLines(this StringBuilder html, IEnumerable<DiffLine> lines, string id)
    {
        html.Append("<table class=\"lines\" id=\"").Append(id).Append("\">");
        foreach (var line in lines)
        {
            // A kept line falls to the last arm and gets no colour.
            var css = line.Mark switch { DiffLine.Added => " class=\"add\"", DiffLine.Removed => " class=\"del\"", _ => "" };
            // A line without a number on one side gets an empty cell there, which keeps the
            // columns aligned. The mark shares the text's cell, so it is part of a copied
            // selection.
            html.Append("<tr").Append(css).Append("><td class=\"n\">").Append(line.OldLine is { } o ? Number(o) : "")
                .Append("</td><td class=\"n\">").Append(line.NewLine is { } n ? Number(n) : "")
                .Append("</td><td>").Append(line.Mark).Append(' ').Append(Encode(line.Text)).Append("</td></tr>");
        }
        return html.Append("</table>");
    }
}
