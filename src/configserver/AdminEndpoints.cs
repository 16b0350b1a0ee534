using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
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
            // Every console page holds the form token: no other site may frame it, and no cache may keep it.
            http.Response.Headers.XFrameOptions = "DENY";
            http.Response.Headers.ContentSecurityPolicy = "frame-ancestors 'none'";
            http.Response.Headers.CacheControl = "no-store";
            if (!HttpMethods.IsGet(http.Request.Method) && !HttpMethods.IsHead(http.Request.Method)
                && http.RequestServices.GetRequiredService<CrossSiteGuard>().Refusal(http.Request, await FormTokenOf(http.Request)) is { } refusal)
            {
                log.LogWarning("Refused {Method} {Path}: {Refusal}", http.Request.Method, http.Request.Path.Value, refusal);
                return Results.Text(refusal + "\n", statusCode: StatusCodes.Status403Forbidden);
            }
            try
            {
                return await next(context);
            }
            catch (DocumentStoreException e)
            {
                log.LogError("The store refused a change: {Problem}", e.Message);
                return Results.Text($"nothing was changed, the store cannot be reached: {e.Message}; devices are still served what this server holds\n",
                    statusCode: StatusCodes.Status503ServiceUnavailable);
            }
        });
        ConsoleEndpoints.Map(admin, log);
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
            return Outcome(log, request, key, result!, StatusCodes.Status201Created);
        });
        document.MapPost("/rollback", async (HttpRequest request, string kind, string package, string channel, DocumentCatalog catalog) =>
            KeyOf(kind, package, channel) is { } key ? Outcome(log, request, key, await catalog.RollBackAsync(key)) : BadName());
        document.MapPost("/share/{share:int}", async (HttpRequest request, string kind, string package, string channel, int share, DocumentCatalog catalog) =>
            KeyOf(kind, package, channel) is { } key ? Outcome(log, request, key, await catalog.ShareAsync(key, share)) : BadName());
        // The console's form, with the share as a field.
        document.MapPost("/share", async (HttpRequest request, string kind, string package, string channel, DocumentCatalog catalog) =>
        {
            if (KeyOf(kind, package, channel) is not { } key)
                return BadName();
            var form = await ReadFormAsync(request);
            var share = int.TryParse(form?["share"].ToString(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var given) ? given : 0;
            return Outcome(log, request, key, await catalog.ShareAsync(key, share));
        });
        document.MapPost("/promote", async (HttpRequest request, string kind, string package, string channel, DocumentCatalog catalog) =>
            KeyOf(kind, package, channel) is { } key ? Outcome(log, request, key, await catalog.PromoteAsync(key)) : BadName());
    }

    /// <summary>
    /// The line logged and answered for a step: what now holds, or 409 with why nothing changed. A
    /// step posted from the console's form goes back to the document's page, which says the same.
    /// </summary>
    public static IResult Outcome(ILogger log, HttpRequest request, DocumentKey key, ChangeResult result, int status = StatusCodes.Status200OK)
    {
        var fromConsole = IsConsoleForm(request);
        if (result.Change is not { } change)
            return fromConsole ? BackToConsole(key, result.Refusal!) : Results.Text(result.Refusal + "\n", statusCode: StatusCodes.Status409Conflict);
        var line = StepText(change, result.After!);
        log.LogInformation("{Step}", line);
        return fromConsole ? BackToConsole(key, line) : Results.Text(line + "\n", statusCode: status);
    }

    private static IResult BackToConsole(DocumentKey key, string note) =>
        Results.Redirect(ConsolePages.PathOf(key) + "?note=" + Uri.EscapeDataString(note), permanent: false, preserveMethod: false);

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

    /// <summary>The form token a change carries, from the header or from the field of a form posted by a console page.</summary>
    private static async Task<string?> FormTokenOf(HttpRequest request)
    {
        if (request.Headers[CrossSiteGuard.HeaderName].ToString() is { Length: > 0 } header)
            return header;
        return await ReadFormAsync(request) is { } form && form[CrossSiteGuard.FieldName].ToString() is { Length: > 0 } field ? field : null;
    }

    /// <summary>
    /// Whether a request is a console page's form: a POST with a form body. A PUT's body is the
    /// document whatever type its client gave it (curl's --data-binary calls it a form).
    /// </summary>
    private static bool IsConsoleForm(HttpRequest request) => HttpMethods.IsPost(request.Method) && request.HasFormContentType;

    /// <summary>
    /// A console form, read once per request. It may be as large as the server takes a body (a
    /// document pasted or uploaded), beyond the small limits of a device's form; null when the request
    /// is no console form or holds one that cannot be read.
    /// </summary>
    public static async Task<IFormCollection?> ReadFormAsync(HttpRequest request)
    {
        if (!IsConsoleForm(request))
            return null;
        if (request.HttpContext.Features.Get<IFormFeature>()?.Form is null)
        {
            var limit = (int)Math.Min(request.HttpContext.RequestServices.GetRequiredService<ConfigServerSettings>().MaxBodyBytes, int.MaxValue);
            request.HttpContext.Features.Set<IFormFeature>(new FormFeature(request, new FormOptions
            {
                ValueCountLimit = 16,
                ValueLengthLimit = limit,
                MultipartBodyLengthLimit = limit,
                MultipartHeadersLengthLimit = 4096,
            }));
        }
        try
        {
            return await request.ReadFormAsync();
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException)
        {
            return null;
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
