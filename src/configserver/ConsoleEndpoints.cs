/*
 * Serves the HTML pages on which a publisher reviews documents, tries a draft and publishes it.
 * Requests that carry a draft go through one form reader, and a draft that is checked or turned
 * down ends on one shared result page; requests to view a document first find its history in the
 * catalog, then read bodies from the store. Nothing is kept here between requests: state lives in
 * the catalog, the store and the fetch counter. Pages with forms are rendered with a newly issued
 * token from the cross-site guard.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Throng.ConfigServer;

/// <summary>
/// The console's pages, inside the admin group and so behind its token: GET /admin, POST /admin/check
/// (a pasted or uploaded document, checked and compared, never stored), POST /admin/publish, and under
/// /admin/view/{kind}/{package}/{channel} the document, /versions/{N} and /diff?from=A&amp;to=B.
/// Rollback and rollout steps post to the API's own paths, which send the browser back here.
/// </summary>
public static class ConsoleEndpoints
{
    private const string Html = "text/html; charset=utf-8";

    /// <summary>
    /// Paths are relative to the group passed in, so they take on its prefix. The handlers get
    /// their services with each request; only the log is captured, for the publish outcome.
    /// </summary>
    public static void Map(RouteGroupBuilder admin, ILogger log)
    {
        admin.MapGet("", async (string? note, DocumentCatalog catalog, IDocumentStore store, FetchCounter fetches, CrossSiteGuard guard) =>
        {
            // Counts still held in memory are written out first, because the summaries are read
            // from the store.
            await fetches.FlushAsync();
            return Results.Content(ConsolePages.Documents(await DocumentSummaries.ReadAsync(catalog, store), note, guard.IssueToken()), Html);
        });
        admin.MapPost("/check", async (HttpRequest request, DocumentCatalog catalog, IDocumentStore store, CrossSiteGuard guard) =>
        {
            var (draft, error) = await ReadDraft(request);
            if (draft is null)
                return Results.Content(ConsolePages.Documents([], error, guard.IssueToken()), Html, statusCode: StatusCodes.Status400BadRequest);
            // The rules' verdict comes with the device's, so a staged publish that cannot go ahead says so before the button.
            var history = catalog.Histories.GetValueOrDefault(draft.Key) ?? DocumentHistory.Empty(draft.Key);
            // A key with no history yet is judged against an empty one, so a first publish gets a
            // verdict too. Only the refusal is used and nothing is stored; the publish handler
            // shows whatever PublishAsync decides later.
            var refusal = history.Decide(ChangeAction.Publish, draft.Share, default).Refusal;
            // The status is 200 even when the draft has a problem, since the check itself was
            // carried out.
            return await CheckPage(draft, DocumentCheck.FirstProblem(draft.Kind, draft.Text), refusal, catalog, store, guard, StatusCodes.Status200OK);
        });
        admin.MapPost("/publish", async (HttpRequest request, DocumentCatalog catalog, IDocumentStore store, CrossSiteGuard guard) =>
        {
            var (draft, error) = await ReadDraft(request);
            if (draft is null)
                return Results.Content(ConsolePages.Documents([], error, guard.IssueToken()), Html, statusCode: StatusCodes.Status400BadRequest);
            var result = await catalog.PublishAsync(draft.Key, draft.Text, draft.Share);
            // No change means nothing was published: the publisher gets the draft back on the
            // check page with the problem or refusal, under status 422.
            if (result.Change is null)
                return await CheckPage(draft, result.Problem, result.Refusal, catalog, store, guard, StatusCodes.Status422UnprocessableEntity);
            return AdminEndpoints.Outcome(log, request, draft.Key, result);
        });
        var view = admin.MapGroup("/view/{kind}/{package}/{channel}");
        view.MapGet("", async (string kind, string package, string channel, string? note, DocumentCatalog catalog, IDocumentStore store, FetchCounter fetches, CrossSiteGuard guard) =>
        {
            if (HistoryOf(catalog, kind, package, channel) is not { } history)
                return NotFound();
            await fetches.FlushAsync();
            // The counts come from the store alone, hence the flush before, and only for versions
            // in this history.
            var devices = await FetchCounter.CountsAsync(store, history.Versions.Select(v => v.Version).ToList());
            return Results.Content(ConsolePages.Document(history, devices, note, guard.IssueToken()), Html);
        });
        // The history is looked up before the body, so an unknown document costs no store read. A
        // version that is not a number does not match this route at all.
        view.MapGet("/versions/{version:long}", async (string kind, string package, string channel, long version, DocumentCatalog catalog, IDocumentStore store) =>
            HistoryOf(catalog, kind, package, channel) is { } history && await TextOf(history, version, store) is { } text
                ? Results.Content(ConsolePages.Version(history.Key, version, text), Html)
                : NotFound());
        // The from version is the old side and to the changed one, so swapping them reverses the
        // diff. Either one missing from this history gives the 404 page.
        view.MapGet("/diff", async (string kind, string package, string channel, long from, long to, DocumentCatalog catalog, IDocumentStore store) =>
            HistoryOf(catalog, kind, package, channel) is { } history
            && await TextOf(history, from, store) is { } old && await TextOf(history, to, store) is { } changed
                ? Results.Content(ConsolePages.Diff(history.Key, from, to, LineDiff.Of(old, changed)), Html)
                : NotFound());
    }

    private static async Task<IResult> CheckPage(PublishDraft draft, DocumentProblem? problem, string? refusal, DocumentCatalog catalog, IDocumentStore store, CrossSiteGuard guard, int status)
    {
        var inForce = catalog.Histories.GetValueOrDefault(draft.Key)?.InForce;
        // With version 7 in force, its body is read for the comparison; with none in force, both
        // values stay null and the store is not asked.
        var inForceText = inForce is { } version ? await store.BodyAsync(version) : null;
        return Results.Content(ConsolePages.Check(draft, problem, refusal, inForceText, inForce, guard.IssueToken()), Html, statusCode: status);
    }

    /// <summary>
    /// Null both for names that form no key and for a key the catalog does not hold, so callers
    /// answer the two alike.
    /// </summary>
    private static DocumentHistory? HistoryOf(DocumentCatalog catalog, string kind, string package, string channel) =>
        AdminEndpoints.KeyOf(kind, package, channel) is { } key ? catalog.Histories.GetValueOrDefault(key) : null;

    /// <summary>A version's text, only when the version is one of this document's.</summary>
    private static async Task<string?> TextOf(DocumentHistory history, long version, IDocumentStore store) =>
        history.Versions.Any(v => v.Version == version) ? await store.BodyAsync(version) : null;

    private static IResult NotFound() => Results.Content(
        ConsoleHtml.Page("Not found", "There is no such document or version here.", _ => { }), Html, statusCode: StatusCodes.Status404NotFound);

    /// <summary>The draft from the console's form: the uploaded file when one was chosen, else the pasted text.</summary>
    private static async Task<(PublishDraft? Draft, string? Error)> ReadDraft(HttpRequest request)
    {
        if (await AdminEndpoints.ReadFormAsync(request) is not { } form)
            return (null, "the publish form did not come as a form that can be read");
        var kind = DocumentKey.KindNamed(form["kind"].ToString());
        var package = form["package"].ToString().Trim();
        var channel = form["channel"].ToString().Trim();
        // Past this check the kind has a value, which the drafts built below rely on. An absent
        // field reads as an empty string, not null.
        if (kind is null || !DocumentKey.IsValidName(package) || !DocumentKey.IsValidName(channel))
            return (null, "the document is \"ad\" or \"global\"; a package or channel name is 1 to 100 letters, digits, '.', '_' or '-', not starting with '.' and without \"..\"");
        // Only plain digits parse: "25" gives 25, while an empty or absent field gives the full
        // share. The range is not checked here.
        if (!int.TryParse(form["share"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var share))
            share = DocumentHistory.FullShare;
        // A browser sends a text field's line breaks as CR LF whatever was pasted; a file comes as it is.
        if (form.Files["file"] is not { Length: > 0 } file)
            return (new PublishDraft(kind.Value, package, channel, share, form["text"].ToString().ReplaceLineEndings("\n")), null);
        using var buffer = new MemoryStream();
        await file.CopyToAsync(buffer);
        // GetBuffer returns the whole backing array, which may be longer than the upload, so it is
        // cut to the bytes written; otherwise trailing zeros would be decoded as text.
        var (text, problem) = DocumentCheck.Decode(buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        return text is null
            ? (null, $"the file {file.FileName} was not published: {problem}")
            : (new PublishDraft(kind.Value, package, channel, share, text), null);
    }
}
