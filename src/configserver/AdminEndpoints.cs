using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Throng.ConfigServer;

/// <summary>
/// Publishing, rollback, rollout steps and the admin page, all behind the admin token:
/// PUT /admin/documents/{ad|global}/{package}/{channel} with the document as the body (and
/// ?share=N to give it to N percent of the devices first), POST …/rollback, POST …/share/{N},
/// POST …/promote, GET /admin.
/// </summary>
public static class AdminEndpoints
{
    public static void Map(WebApplication app, ILogger log)
    {
        var admin = app.MapGroup("/admin").AddEndpointFilter(async (context, next) =>
        {
            var http = context.HttpContext;
            if (!http.RequestServices.GetRequiredService<AdminToken>().Accepts(http.Request))
            {
                http.Response.Headers.WWWAuthenticate = AdminToken.Challenge;
                return Results.Text("the admin token is missing or wrong\n", statusCode: StatusCodes.Status401Unauthorized);
            }
            var pageForm = false;
            if (!HttpMethods.IsGet(http.Request.Method) && !HttpMethods.IsHead(http.Request.Method))
            {
                var (formToken, fromForm) = await FormTokenOf(http.Request);
                if (http.RequestServices.GetRequiredService<CrossSiteGuard>().Refusal(http.Request, formToken) is { } refusal)
                {
                    log.LogWarning("Refused {Method} {Path}: {Refusal}", http.Request.Method, http.Request.Path.Value, refusal);
                    return Results.Text(refusal + "\n", statusCode: StatusCodes.Status403Forbidden);
                }
                pageForm = fromForm;
            }
            try
            {
                var result = await next(context);
                // The page's own forms come back to the page once the step is done.
                return pageForm && result is IStatusCodeHttpResult { StatusCode: null or (>= 200 and < 300) } ? Results.Redirect("/admin") : result;
            }
            catch (DocumentStoreException e)
            {
                log.LogError("The store refused a change: {Problem}", e.Message);
                return Results.Text($"nothing was changed, the store cannot be reached: {e.Message}; devices are still served what this server holds\n",
                    statusCode: StatusCodes.Status503ServiceUnavailable);
            }
        });
        admin.MapGet("", async (HttpResponse response, DocumentCatalog catalog, IDocumentStore store, FetchCounter fetches, CrossSiteGuard guard) =>
        {
            await fetches.FlushAsync();
            // The page holds the form token: no other site may frame it, and no cache may keep it.
            response.Headers.XFrameOptions = "DENY";
            response.Headers.ContentSecurityPolicy = "frame-ancestors 'none'";
            response.Headers.CacheControl = "no-store";
            return Results.Content(AdminPage.Render(await DocumentSummaries.ReadAsync(catalog, store), guard.IssueToken()), "text/html; charset=utf-8");
        });
        var document = admin.MapGroup("/documents/{kind}/{package}/{channel}");
        document.MapPut("", async (HttpRequest request, string kind, string package, string channel, int? share, DocumentCatalog catalog) =>
        {
            if (KeyOf(kind, package, channel) is not { } key)
                return BadName();
            var (body, problem) = DocumentCheck.Decode(await ReadBytes(request));
            var result = problem is null ? await catalog.PublishAsync(key, body!, share ?? DocumentHistory.FullShare) : null;
            if ((problem ?? result!.Problem) is { } refusal)
            {
                log.LogInformation("Refused {Document}: {Problem}", key.ToString(), refusal.ToString());
                return Results.Text($"refused, the document in force stays: {refusal}\n", statusCode: StatusCodes.Status422UnprocessableEntity);
            }
            return Outcome(log, result!, StatusCodes.Status201Created);
        });
        document.MapPost("/rollback", async (string kind, string package, string channel, DocumentCatalog catalog) =>
            KeyOf(kind, package, channel) is { } key ? Outcome(log, await catalog.RollBackAsync(key)) : BadName());
        document.MapPost("/share/{share:int}", async (string kind, string package, string channel, int share, DocumentCatalog catalog) =>
            KeyOf(kind, package, channel) is { } key ? Outcome(log, await catalog.ShareAsync(key, share)) : BadName());
        document.MapPost("/promote", async (string kind, string package, string channel, DocumentCatalog catalog) =>
            KeyOf(kind, package, channel) is { } key ? Outcome(log, await catalog.PromoteAsync(key)) : BadName());
    }

    /// <summary>The line logged and answered for a step: what now holds, or 409 with why nothing changed.</summary>
    private static IResult Outcome(ILogger log, ChangeResult result, int status = StatusCodes.Status200OK)
    {
        if (result.Change is not { } change)
            return Results.Text(result.Refusal + "\n", statusCode: StatusCodes.Status409Conflict);
        var line = StepText(change, result.After!);
        log.LogInformation("{Step}", line);
        return Results.Text(line + "\n", statusCode: status);
    }

    /// <summary>What a step did, in the words the log and the answer use.</summary>
    public static string StepText(DocumentChange change, DocumentHistory after) => change.Action switch
    {
        ChangeAction.Publish when change.Share >= DocumentHistory.FullShare => $"Published {change.Key} version {change.Version}",
        ChangeAction.Publish => $"Published {change.Key} version {change.Version} to {change.Share} % of devices",
        ChangeAction.Share => $"{change.Key} version {change.Version} goes to {change.Share} % of devices",
        ChangeAction.Promote => $"{change.Key} version {change.Version} is in force for every device",
        _ when after.InForceLog.Contains(change.Version) => $"Withdrew the rollout of {change.Key} version {change.Version}; every device has version {after.InForce}",
        _ => $"Rolled {change.Key} back to version {after.InForce}",
    };

    public static DocumentKey? KeyOf(string kind, string package, string channel) =>
        DocumentKey.KindNamed(kind) is { } documentKind && DocumentKey.IsValidName(package) && DocumentKey.IsValidName(channel)
            ? new DocumentKey(documentKind, package, channel)
            : null;

    private static IResult BadName() => Results.Text(
        "the kind is \"ad\" or \"global\"; a package or channel name is 1 to 100 letters, digits, '.', '_' or '-', not starting with '.' and without \"..\"\n",
        statusCode: StatusCodes.Status400BadRequest);

    /// <summary>
    /// The form token a change carries, from the header or from the field of a form posted by the page,
    /// and whether it came in a form. A PUT's body is the document, so only a POST is read as a form.
    /// </summary>
    private static async Task<(string? Token, bool FromForm)> FormTokenOf(HttpRequest request)
    {
        if (request.Headers[CrossSiteGuard.HeaderName].ToString() is { Length: > 0 } header)
            return (header, false);
        if (!HttpMethods.IsPost(request.Method) || !request.HasFormContentType)
            return (null, false);
        try
        {
            var form = await request.ReadFormAsync();
            return form[CrossSiteGuard.FieldName].ToString() is { Length: > 0 } field ? (field, true) : (null, false);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException)
        {
            return (null, false);
        }
    }

    /// <summary>The body's bytes; the server's body limit caps what is read.</summary>
    private static async Task<byte[]> ReadBytes(HttpRequest request)
    {
        using var buffer = new MemoryStream();
        await request.Body.CopyToAsync(buffer);
        return buffer.ToArray();
    }
}
