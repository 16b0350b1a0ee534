/*
 * Turns histories, device counts and drafts that the caller has already looked up into complete
 * pages, each returned as a string from ConsoleHtml.Page. A new document starts in DraftForm,
 * which posts to /admin/check; Check shows the outcome and, if nothing stands against the draft, a
 * second form that posts it to /admin/publish. Roll back, share and promote are small forms posted
 * below StepsOf, while links for reading go below PathOf. The caller's form token is handed on to
 * the posting forms, and no state is kept between calls.
 */
using System.Text;

namespace Throng.ConfigServer;

/// <summary>A document as typed or uploaded into the console, before it is published.</summary>
public sealed record PublishDraft(DocumentKind Kind, string Package, string Channel, int Share, string Text)
{
    /// <summary>
    /// Share and Text are no part of a document's identity: drafts that differ only in those have
    /// equal keys' parts and concern the same document.
    /// </summary>
    public DocumentKey Key => new(Kind, Package, Channel);
}

/// <summary>
/// The pages of the console at /admin: the documents in force with the publish form, one document's
/// versions and steps, a version's text, a diff of two versions, and the check shown before a publish.
/// </summary>
public static class ConsolePages
{
    /// <summary>
    /// Package and channel are inserted without URL escaping, so they must be usable as path
    /// segments as they are. Other links extend this path, for example with /versions/7 or /diff.
    /// </summary>
    public static string PathOf(DocumentKey key) => $"/admin/view/{DocumentKey.NameOf(key.Kind)}/{key.Package}/{key.Channel}";

    /// <summary>Where the API's steps for the document are posted.</summary>
    public static string StepsOf(DocumentKey key) => $"/admin/documents/{DocumentKey.NameOf(key.Kind)}/{key.Package}/{key.Channel}";

    public static string Documents(IReadOnlyList<DocumentSummary> summaries, string? note, string formToken) => ConsoleHtml.Page("Documents in force", note, html =>
    {
        if (summaries.Count == 0)
            html.Append("<p id=\"empty\">Nothing is published yet.</p>");
        else
        {
            // The nine headings match the nine cells written per row below, the last being the
            // unnamed one for the roll back button; change both together.
            html.Append("<table id=\"documents\"><tr><th>document</th><th>package</th><th>channel</th><th>version in force</th><th>published (UTC)</th><th>versions kept</th><th>devices fetched</th><th>rollout</th><th></th></tr>");
            foreach (var summary in summaries)
            {
                var key = summary.History.Key;
                var inForce = summary.Served.InForce.Version;
                html.Append("<tr><td>").Link(PathOf(key), DocumentKey.NameOf(key.Kind)).Append("</td>").Cell(key.Package).Cell(key.Channel)
                    .Append("<td>").Link(PathOf(key) + "/versions/" + ConsoleHtml.Number(inForce), ConsoleHtml.Number(inForce)).Append("</td>")
                    .Cell(ConsoleHtml.When(summary.PublishedAt))
                    .Cell(ConsoleHtml.Number(summary.History.Versions.Count))
                    .Cell(summary.DevicesFetched.ToString())
                    .Cell(summary.History.Rollout is { } rollout
                        ? $"version {rollout.Version} to {rollout.Share} % · {summary.RolloutDevices} devices"
                        : "—")
                    .Append("<td>");
                // Decide returns either a change or a refusal. Here it only settles whether the
                // button appears; the refusal's wording is shown on the document's own page. The
                // button's id holds kind, package and channel to tell the rows apart.
                if (summary.History.Decide(ChangeAction.RollBack, 0, default).Change is not null)
                    html.Form(StepsOf(key) + "/rollback", formToken, f => f.Button("roll back", "rollback-" + DocumentKey.NameOf(key.Kind) + "-" + key.Package + "-" + key.Channel, quiet: true));
                html.Append("</td></tr>");
            }
            html.Append("</table>");
        }
        html.Append("<h2 id=\"publish\">Publish a document</h2><p>Paste the text or choose a file; the check comes first, and nothing is published until you confirm.</p>");
        // A blank draft: the package is left empty for the publisher to fill in, while channel and
        // share start at the default channel and the full share.
        DraftForm(html, new PublishDraft(DocumentKind.Ad, "", DocumentKey.Default, DocumentHistory.FullShare, ""), formToken);
    });

    public static string Document(DocumentHistory history, IReadOnlyDictionary<long, DeviceCount> devices, string? note, string formToken) =>
        ConsoleHtml.Page($"{DocumentKey.NameOf(history.Key.Kind)} document of {history.Key.Package} / {history.Key.Channel}", note, html =>
        {
            var key = history.Key;
            html.Append("<p id=\"in-force\">In force for every device");
            // During a rollout the devices in its share get another version, so the sentence must
            // be narrowed to the rest.
            if (history.Rollout is not null) html.Append(" outside the rollout");
            html.Append(": version ").Append(ConsoleHtml.Number(history.InForce ?? 0)).Append(".</p>");
            if (history.Rollout is { } rollout)
                html.Append("<p id=\"rollout\">Rollout: version ").Append(ConsoleHtml.Number(rollout.Version)).Append(" goes to ")
                    .Append(ConsoleHtml.Number(rollout.Share)).Append(" % of devices; ")
                    .Append(devices.GetValueOrDefault(rollout.Version).ToString()).Append(" devices fetched it.</p>");

            html.Append("<h2>Steps</h2>");
            // One of the two is used below: the change allows the button, otherwise the refusal is
            // printed, so Decide has to give a reason whenever it gives no change.
            var (rollBack, refusal) = history.Decide(ChangeAction.RollBack, 0, default);
            // The same step has two meanings. With a rollout running, say of version 7, the label
            // is "Withdraw the rollout of version 7". Without one, an in-force log of 3, 5, 6
            // gives "Roll back to version 5", the entry before the last; this relies on Decide
            // allowing that step only when the log has two entries.
            if (rollBack is not null)
                html.Form(StepsOf(key) + "/rollback", formToken, f => f.Button(history.Rollout is null
                    ? $"Roll back to version {history.InForceLog[^2]}"
                    : $"Withdraw the rollout of version {history.Rollout.Version}", "rollback"));
            else
                html.Append("<p>").Append(ConsoleHtml.Encode(refusal!)).Append(".</p>");
            // Share and promote act on a running rollout, so neither is offered without one.
            if (history.Rollout is { } running)
            {
                html.Form(StepsOf(key) + "/share", formToken, f => f
                    .Append("<label>share <input type=\"number\" name=\"share\" id=\"share\" min=\"1\" max=\"100\" value=\"")
                    .Append(ConsoleHtml.Number(running.Share)).Append("\"> %</label>").Button("Set the share", "set-share"));
                html.Form(StepsOf(key) + "/promote", formToken, f => f.Button($"Promote version {running.Version} to every device", "promote"));
            }

            html.Append("<h2>Versions</h2><table id=\"versions\"><tr><th>version</th><th>published (UTC)</th><th>state</th><th>devices fetched</th></tr>");
            // Walks the history backwards, so its last entry comes first; the history itself keeps
            // its order. A version missing from the device counts is shown with the default count.
            foreach (var version in history.Versions.Reverse())
            {
                var (state, css) = StateOf(history, version.Version);
                html.Append("<tr><td>").Link(PathOf(key) + "/versions/" + ConsoleHtml.Number(version.Version), ConsoleHtml.Number(version.Version)).Append("</td>")
                    .Cell(ConsoleHtml.When(version.PublishedAt))
                    .Append("<td><span class=\"badge ").Append(css).Append("\">").Append(ConsoleHtml.Encode(state)).Append("</span></td>")
                    .Cell(devices.GetValueOrDefault(version.Version).ToString()).Append("</tr>");
            }
            html.Append("</table>");

            // The preselected pair is the last two entries, which do not exist in a shorter
            // history. With versions 4, 5 and 7 kept, the form starts at from 5, to 7.
            if (history.Versions.Count >= 2)
            {
                // Comparing changes nothing, so this is a plain GET form without a form token, and
                // the choice travels in the query string, as in /diff?from=5&to=7.
                html.Append("<h2>Compare two versions</h2><form method=\"get\" class=\"inline\" id=\"compare\" action=\"")
                    .Append(ConsoleHtml.Encode(PathOf(key) + "/diff")).Append("\">");
                VersionChoice(html, "from", history, history.Versions[^2].Version);
                VersionChoice(html, "to", history, history.Versions[^1].Version);
                html.Button("Compare", "compare-button").Append("</form>");
            }
        });

    public static string Version(DocumentKey key, long version, string text) =>
        ConsoleHtml.Page($"Version {version} of the {DocumentKey.NameOf(key.Kind)} document of {key.Package} / {key.Channel}", null, html =>
        {
            html.Append("<p>").Link(PathOf(key), "Back to the document").Append("</p>");
            // Comparing the text with itself yields only kept lines, already in the shape
            // NumberedLines takes, so a plain text needs no renderer of its own.
            html.NumberedLines(LineDiff.Of(text, text), "text");
        });

    public static string Diff(DocumentKey key, long from, long to, IReadOnlyList<DiffLine> lines) =>
        ConsoleHtml.Page($"Version {from} against version {to}", null, html =>
        {
            // The legend depends on direction: the caller must have computed the lines from the
            // version in from to the version in to.
            html.Append("<p>").Link(PathOf(key), "Back to the document").Append(" · lines marked - are only in version ").Append(ConsoleHtml.Number(from))
                .Append(", lines marked + only in version ").Append(ConsoleHtml.Number(to)).Append(".</p>");
            // All is also true of an empty list, so two versions without any lines get this note
            // too.
            if (lines.All(l => l.Mark == DiffLine.Kept))
                html.Append("<p class=\"note\" id=\"same\">The two versions are the same text.</p>");
            html.NumberedLines(lines, "diff");
        });

    /// <summary>
    /// What a device would say of the draft, and its changes against the version in force, with the
    /// publish button only when a device would take it. <paramref name="refusal"/> is a step the rules refused.
    /// </summary>
    public static string Check(PublishDraft draft, DocumentProblem? problem, string? refusal, string? inForceText, long? inForce, string formToken) =>
        ConsoleHtml.Page("Check before publishing", null, html =>
        {
            var key = draft.Key;
            var kind = DocumentKey.NameOf(draft.Kind);
            // The problem is tested first, so a draft with both a problem and a refusal shows only
            // the problem. The changes and the edit form further down appear in every case.
            if (problem is not null)
            {
                html.Append("<div class=\"bad\" id=\"result\">A device would refuse this ").Append(kind).Append(" document: ")
                    .Append(ConsoleHtml.Encode(problem.ToString())).Append(". Nothing was published.</div>");
                var lines = LineDiff.Of(draft.Text, draft.Text);
                var at = (int)Math.Clamp(problem.Line, 1, Math.Max(1, lines.Count));
                html.NumberedLines(lines.Skip(Math.Max(0, at - 3)).Take(5), "problem-lines");
            }
            else if (refusal is not null)
                html.Append("<div class=\"bad\" id=\"result\">").Append(ConsoleHtml.Encode(refusal)).Append(". Nothing was published.</div>");
            else
            {
                html.Append("<div class=\"ok\" id=\"result\">A device would take this ").Append(kind).Append(" document.</div>");
                // Carries the draft in hidden fields, so confirming posts the text this page was
                // made from. Edits in the form at the bottom are not included; they go through
                // another check.
                html.Form("/admin/publish", formToken, f =>
                {
                    f.Hidden("kind", kind).Hidden("package", draft.Package).Hidden("channel", draft.Channel)
                        .Hidden("share", ConsoleHtml.Number(draft.Share)).Hidden("text", draft.Text);
                    f.Button(draft.Share >= DocumentHistory.FullShare
                        ? $"Publish to every device of {key.Package} / {key.Channel}"
                        : $"Publish to {draft.Share} % of the devices of {key.Package} / {key.Channel}", "publish");
                });
            }
            html.Append("<h2>Changes</h2>");
            if (inForceText is null)
                html.Append("<p id=\"changes\">Nothing is in force for this ").Append(kind).Append(" document of ")
                    .Append(ConsoleHtml.Encode($"{key.Package} / {key.Channel}")).Append(" yet.</p>");
            else
            {
                // The caller must pass the version number whenever it passes the text in force, or
                // reading Value throws.
                html.Append("<p id=\"changes\">Against version ").Append(ConsoleHtml.Number(inForce!.Value)).Append(", in force now:</p>");
                // The text in force is the old side, so a plus marks what the draft adds and a
                // minus what it drops.
                html.NumberedLines(LineDiff.Of(inForceText, draft.Text), "draft-diff");
            }
            html.Append("<h2>Edit and check again</h2>");
            DraftForm(html, draft, formToken);
        });

    /// <summary>
    /// Shared by the documents page and the check page, which passes the draft back in so that it
    /// can be corrected. The file field needs the upload encoding, and the empty css drops the
    /// inline layout, leaving the text area the page's width.
    /// </summary>
    private static void DraftForm(StringBuilder html, PublishDraft draft, string formToken) => html.Form("/admin/check", formToken, f =>
    {
        f.Append("<label>document <select name=\"kind\" id=\"kind\">");
        // The kinds are listed by hand, so a new one must be added here before it can be chosen.
        foreach (var kind in new[] { DocumentKind.Ad, DocumentKind.Global })
            f.Append("<option value=\"").Append(DocumentKey.NameOf(kind)).Append('"').Append(kind == draft.Kind ? " selected" : "").Append('>')
                .Append(DocumentKey.NameOf(kind)).Append("</option>");
        // Text is encoded even inside the textarea, where a closing tag in the draft would
        // otherwise end the field early. The required and min/max attributes are checks the
        // browser makes before sending.
        f.Append("</select></label>")
            .Append("<label>package <input type=\"text\" name=\"package\" id=\"package\" required value=\"").Append(ConsoleHtml.Encode(draft.Package)).Append("\"></label>")
            .Append("<label>channel <input type=\"text\" name=\"channel\" id=\"channel\" required value=\"").Append(ConsoleHtml.Encode(draft.Channel)).Append("\"></label>")
            .Append("<label>share <input type=\"number\" name=\"share\" id=\"draft-share\" min=\"1\" max=\"100\" value=\"").Append(ConsoleHtml.Number(draft.Share)).Append("\"> % of devices</label>")
            .Append("<p><textarea name=\"text\" id=\"text\" spellcheck=\"false\" placeholder=\"the document's JSON text\">").Append(ConsoleHtml.Encode(draft.Text)).Append("</textarea></p>")
            .Append("<p><label>or a file <input type=\"file\" name=\"file\" id=\"file\" accept=\".json,application/json,text/plain\"></label></p>")
            .Button("Check", "check");
    }, id: "draft", upload: true, css: "");

    /// <summary>
    /// The name serves as label, query parameter and element id, and is written unencoded, so pass
    /// a literal. If the chosen version is not in the history no option is marked, and a browser
    /// then shows the first one.
    /// </summary>
    private static void VersionChoice(StringBuilder html, string name, DocumentHistory history, long chosen)
    {
        html.Append("<label>").Append(name).Append(" <select name=\"").Append(name).Append("\" id=\"").Append(name).Append("\">");
        foreach (var version in history.Versions.Reverse())
            html.Append("<option value=\"").Append(ConsoleHtml.Number(version.Version)).Append('"').Append(version.Version == chosen ? " selected" : "")
                .Append('>').Append(ConsoleHtml.Number(version.Version)).Append("</option>");
        html.Append("</select></label>");
    }

    /// <summary>
    /// The order of the tests decides: a version in force may also stand in the log, and must not
    /// be called earlier. With 6 in force, a rollout of 8 and a log of 3, 5, 6, version 6 is in
    /// force, 8 is the rollout, 5 is earlier, and 7, found in none of them, is withdrawn. With no
    /// rollout, the comparison with null is false and the log decides.
    /// </summary>
    private static (string State, string Css) StateOf(DocumentHistory history, long version) =>
        history.InForce == version ? ("in force", "live")
        : history.Rollout?.Version == version ? ($"rollout, {history.Rollout.Share} %", "rollout")
        : history.InForceLog.Contains(version) ? ("earlier", "")
        : ("withdrawn", "");
}
