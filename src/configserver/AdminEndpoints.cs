using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Throng.ConfigServer;

/// <summary>
/// Publishing, rollback and the admin page, all behind the admin token:
/// PUT /admin/documents/{ad|global}/{package}/{channel} with the document as the body,
/// POST /admin/documents/{ad|global}/{package}/{channel}/rollback, GET /admin.
/// </summary>
public static class AdminEndpoints
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    public static void Map(WebApplication app, ILogger log)
    {
        var admin = app.MapGroup("/admin").AddEndpointFilter(async (context, next) =>
        {
            var http = context.HttpContext;
            if (http.RequestServices.GetRequiredService<AdminToken>().Accepts(http.Request))
                return await next(context);
            http.Response.Headers.WWWAuthenticate = AdminToken.Challenge;
            return Results.Text("the admin token is missing or wrong\n", statusCode: StatusCodes.Status401Unauthorized);
        });
        admin.MapGet("", (IDocumentStore store, FetchCounter fetches) =>
        {
            fetches.Flush();
            return Results.Content(AdminPage.Render(store.Summaries()), "text/html; charset=utf-8");
        });
        admin.MapPut("/documents/{kind}/{package}/{channel}", async (HttpRequest request, string kind, string package, string channel, DocumentCatalog catalog) =>
        {
            if (KeyOf(kind, package, channel) is not { } key)
                return BadName();
            var body = await ReadText(request);
            if (body is null)
                return Results.Text("the document is not UTF-8 text\n", statusCode: StatusCodes.Status400BadRequest);
            var result = catalog.Publish(key, body);
            if (result.Refusal is { } refusal)
            {
                log.LogInformation("Refused {Document}: {Problem}", key.ToString(), refusal.ToString());
                return Results.Text($"refused, the document in force stays: {refusal}\n", statusCode: StatusCodes.Status422UnprocessableEntity);
            }
            var published = result.Published!;
            log.LogInformation("Published {Document} version {Version}", key.ToString(), published.Version);
            return Results.Text($"published {key} version {published.Version}\n", statusCode: StatusCodes.Status201Created);
        });
        admin.MapPost("/documents/{kind}/{package}/{channel}/rollback", (string kind, string package, string channel, DocumentCatalog catalog) =>
        {
            if (KeyOf(kind, package, channel) is not { } key)
                return BadName();
            if (catalog.RollBack(key) is not { } restored)
                return Results.Text($"{key} has no earlier version to go back to\n", statusCode: StatusCodes.Status409Conflict);
            log.LogInformation("Rolled {Document} back to version {Version}", key.ToString(), restored.Version);
            return Results.Text($"{key} is back at version {restored.Version}\n");
        });
    }

    private static DocumentKey? KeyOf(string kind, string package, string channel) =>
        DocumentKey.KindNamed(kind) is { } documentKind && DocumentKey.IsValidName(package) && DocumentKey.IsValidName(channel)
            ? new DocumentKey(documentKind, package, channel)
            : null;

    private static IResult BadName() => Results.Text(
        "the kind is \"ad\" or \"global\"; a package or channel name is 1 to 100 letters, digits, '.', '_' or '-', not starting with '.' and without \"..\"\n",
        statusCode: StatusCodes.Status400BadRequest);

    /// <summary>The body as text; null when it is not valid UTF-8. The server's body limit caps what is read.</summary>
    private static async Task<string?> ReadText(HttpRequest request)
    {
        using var buffer = new MemoryStream();
        await request.Body.CopyToAsync(buffer);
        try
        {
            var text = StrictUtf8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
            return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }
}
