/*
 * Builds the HTML table of published documents as one string, a row for each summary in the order
 * given. It only reads the summaries; a change happens when a row's form is posted to the rollback
 * route of AdminEndpoints, which checks the form token before it acts.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Throng.ConfigServer;

/// <summary>
/// The admin page: every document in force (its text opens under its version), when it was
/// published, how many versions are kept, how many devices fetched it, and a button that rolls it
/// back. Its forms carry <paramref name="formToken"/>, without which a change made with the
/// browser's login is refused.
/// </summary>
public static class AdminPage
{
    public static string Render(IReadOnlyList<DocumentSummary> summaries, string formToken)
    {
        var html = new StringBuilder("""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><title>Throng configuration</title>
            <style>body{font-family:sans-serif;margin:2em}table{border-collapse:collapse}td,th{border:1px solid #ccc;padding:.3em .6em;text-align:left}</style>
            </head><body><h1>Throng configuration</h1>
            """);
        if (summaries.Count == 0)
            html.Append("<p>Nothing is published yet.</p>");
        else
        {
            // These eight headings must keep the number and order of the cells appended for each
            // row below; the last is blank, above the button.
            html.Append("<table><tr><th>document</th><th>package</th><th>channel</th><th>version in force</th><th>published (UTC)</th><th>versions kept</th><th>devices fetched</th><th></th></tr>");
            foreach (var summary in summaries)
            {
                var key = summary.History.Key;
                var document = summary.Served.InForce;
                html.Append("<tr>");
                Cell(html, DocumentKey.NameOf(key.Kind));
                Cell(html, key.Package);
                Cell(html, key.Channel);
                // The body is stored as bytes, so it is decoded as UTF-8 and then encoded for
                // HTML, which makes any markup inside a document show as text.
                html.Append("<td><details><summary>").Append(document.Version.ToString(CultureInfo.InvariantCulture)).Append("</summary><pre>")
                    .Append(WebUtility.HtmlEncode(System.Text.Encoding.UTF8.GetString(document.Body))).Append("</pre></details></td>");
                // Converted to match the heading: 02:30 at +02:00 shows as 00:30:00 of the same
                // day.
                Cell(html, summary.PublishedAt.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
                Cell(html, summary.History.Versions.Count.ToString(CultureInfo.InvariantCulture));
                Cell(html, summary.DevicesFetched.ToString(CultureInfo.InvariantCulture));
                // The action must match the route in AdminEndpoints, and the hidden field must
                // carry the name FormTokenOf looks up when the request has no token header.
                html.Append("<td><form method=\"post\" action=\"")
                    .Append(WebUtility.HtmlEncode($"/admin/documents/{DocumentKey.NameOf(key.Kind)}/{key.Package}/{key.Channel}/rollback"))
                    .Append("\"><input type=\"hidden\" name=\"").Append(CrossSiteGuard.FieldName).Append("\" value=\"").Append(WebUtility.HtmlEncode(formToken))
                    .Append("\"><button>roll back</button></form></td>");
                html.Append("</tr>");
            }
            html.Append("</table>");
        }
        html.Append("</body></html>\n");
        return html.ToString();
    }

    /// <summary>
    /// Takes plain text and encodes it here, so a caller that encoded first would show the escapes
    /// themselves.
    /// </summary>
    private static void Cell(StringBuilder html, string text) => html.Append("<td>").Append(WebUtility.HtmlEncode(text)).Append("</td>");
}
