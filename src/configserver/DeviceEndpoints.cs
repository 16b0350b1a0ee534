using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Throng.Sdk;
using Throng.Sdk.Advertisement;

namespace Throng.ConfigServer;

/// <summary>
/// The two paths devices post their request form to. The answer is the document in force for the
/// form's package and channel (or a default), or a rollout's version for the devices in its share,
/// straight from memory; with none, an empty answer, which a device takes as "keep your own". The
/// answer's ETag names its bytes, so a client that sends it back gets 304 while they stay the same.
/// </summary>
public static class DeviceEndpoints
{
    public static void Map(WebApplication app)
    {
        // Every device asks at every start: the services are found once, not per request.
        var services = new Services(app.Services.GetRequiredService<DocumentCatalog>(), app.Services.GetRequiredService<FetchCounter>(), app.Services.GetRequiredService<RefusalLog>());
        app.MapPost("/" + POMIManager.GBCONFIG_SERVER_PATH, context => Answer(context, DocumentKind.Global, services));
        app.MapPost("/" + AdvertManager.ADCONFIG_SERVER_PATH, context => Answer(context, DocumentKind.Ad, services));
    }

    private sealed record Services(DocumentCatalog Catalog, FetchCounter Fetches, RefusalLog Refusals);

    private static async Task Answer(HttpContext context, DocumentKind kind, Services services)
    {
        var (form, status, reason) = await DeviceForm.ReadAsync(context.Request);
        if (form is { } given && KeyOf(kind, given) is { } key)
            await Serve(context, key, given.DeviceId, services);
        else
        {
            if (form is not null)
                (status, reason) = (StatusCodes.Status400BadRequest, "a package or channel name is outside the naming rule");
            services.Refusals.Refused($"Refused a device request to {context.Request.Path.Value} with {status}: {reason}");
            context.Response.StatusCode = status;
        }
    }

    private static async Task Serve(HttpContext context, DocumentKey key, string deviceId, Services services)
    {
        context.Response.Headers.CacheControl = "no-store";
        var document = services.Catalog.Answer(key, deviceId, key.Package);
        if (document is null)
            return;
        services.Fetches.Record(document.Version, deviceId);
        context.Response.Headers.ETag = document.ETag;
        if (context.Request.Headers.IfNoneMatch == document.ETag)
        {
            context.Response.StatusCode = StatusCodes.Status304NotModified;
            return;
        }
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = document.Body.Length;
        await context.Response.Body.WriteAsync(document.Body);
    }

    /// <summary>An empty package or channel asks for the default; a name outside the naming rule makes the form malformed.</summary>
    private static DocumentKey? KeyOf(DocumentKind kind, DeviceForm form)
    {
        var package = NameOrDefault(form.Package);
        var channel = NameOrDefault(form.Channel);
        if (!DocumentKey.IsValidName(package) || !DocumentKey.IsValidName(channel))
            return null;
        return new DocumentKey(kind, package, channel);
    }

    private static string NameOrDefault(string name) => name.Length == 0 ? DocumentKey.Default : name;
}
